using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Texts;

/// <summary>
/// Throws short-lived floating texts in the world, such as the damage numbers rising from a
/// crystal. The texts come from a pool made when the thrower wakes, so throwing allocates nothing.
/// </summary>
public sealed class TextThrower : CustomBehaviour
{
    // Enough for the numbers of three crystals under attack at once: a pool that runs dry makes a
    // new text in the middle of play.
    public const int POOL_SIZE = 48;
    public const string POOL_CONTAINER_NAME = "ThrownTextPool";

    /// <summary>A text in the pixel font on a weightless-ish body that meets nothing.</summary>
    public static readonly ObjectTemplate DefaultThrowableText = new("ThrowableText", root =>
    {
        root.Layer = PhysicsLayerNames.UILayer;
        var text = root.AddComponent<TextRenderer>();
        text.Space = DrawSpace.World;
        text.Alignment = TextAlignment.Center;
        text.SortingLayerName = SortingLayerNames.Effects;
        text.SortingOrder = 10;
        text.Shadow = GameColors.Ink;
        var body = root.AddComponent<Body>();
        body.Type = BodyType.Dynamic;
        body.GravityScale = 0.3f;
        body.FreezeRotation = true;
        root.AddComponent<ThrownText>();
    });

    public ObjectTemplate? throwableText;
    public Vector2 startVelocityBetween1 = new(-0.8f, 2.4f);
    public Vector2 startVelocityBetween2 = new(0.8f, 3.2f);

    private ObjectPooler? pooler;

    public static TextThrower? Instance { get; private set; }

    public ObjectPooler? Pooler => pooler;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        throwableText ??= DefaultThrowableText;
        pooler = new ObjectPooler(throwableText, POOL_SIZE, onPushed: ReturnToContainer, poolContainerName: POOL_CONTAINER_NAME, containerParent: Transform);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// Throws <paramref name="text"/> from <paramref name="position"/> (world units): it flies off at a
    /// random velocity between the two bounds, stays for half the lifetime and fades over the rest.
    /// With a parent, the text follows it (keeping its world position).
    /// </summary>
    public void Throw(Vector2 position, string text, Color color, float size, float lifetime, Transform? parent = null)
    {
        if (pooler is null)
            return;
        var info = pooler.Pull();
        var clone = info.SceneObject;
        clone.Transform.Position = position;
        if (parent is not null)
            clone.Transform.SetParent(parent, worldPositionStays: true);
        var random = Host!.Random.Stream(RandomStreams.EFFECTS);
        var velocity = new Vector2(
            random.Range(startVelocityBetween1.X, startVelocityBetween2.X),
            random.Range(startVelocityBetween1.Y, startVelocityBetween2.Y));
        clone.GetComponent<ThrownText>()?.Launch(text, color, size, lifetime, velocity);
    }

    internal static void ResetStatics() => Instance = null;

    private void ReturnToContainer(SceneObject clone)
    {
        if (pooler?.Container is { IsDestroyed: false } container && clone.Transform.Parent != container.Transform)
            clone.Transform.SetParent(container.Transform, worldPositionStays: false);
    }
}
