using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Texts;

/// <summary>
/// One floating text of the <see cref="TextThrower"/>: it flies off with its body, holds for half its
/// lifetime, fades out over the other half (keeping its colour) and goes back to its pool.
/// </summary>
public sealed class ThrownText : CustomBehaviour, IPooledObject
{
    private TextRenderer? textRenderer;
    private Body? body;
    private Color color;
    private float lifetime;
    private float age;
    private bool isFlying;

    public PooledObjectInfo? PooledObjectInfo { get; set; }

    public TextRenderer? TextRenderer => textRenderer;
    public bool IsFlying => isFlying;

    protected override void Awake()
    {
        textRenderer = GetComponent<TextRenderer>();
        body = GetComponent<Body>();
    }

    /// <summary>Shows the text and sends it off; the pool has already activated this object.</summary>
    public void Launch(string text, Color textColor, float size, float lifetimeInSeconds, Vector2 velocity)
    {
        textRenderer ??= GetComponent<TextRenderer>();
        body ??= GetComponent<Body>();
        color = textColor;
        lifetime = lifetimeInSeconds;
        age = 0f;
        isFlying = true;
        if (textRenderer is not null)
        {
            textRenderer.Text = text;
            textRenderer.Color = textColor;
            textRenderer.Scale = Math.Max(1, (int)MathF.Round(size));
        }
        body?.Velocity = velocity;
    }

    protected override void Update()
    {
        if (!isFlying)
            return;
        age += Host!.Time.FrameDeltaTime;
        var half = lifetime * 0.5f;
        if (age >= lifetime)
        {
            Finish();
            return;
        }
        if (age > half && textRenderer is not null)
            textRenderer.Color = color.WithAlpha(color.A * (1f - (age - half) / half));
    }

    private void Finish()
    {
        isFlying = false;
        body?.Velocity = Vector2.Zero;
        textRenderer?.Color = color.WithAlpha(0f);
        // The thrower may have gone with its scene while this text hung under another parent.
        if (PooledObjectInfo is { } info && info.ObjectPooler.Container is { IsDestroyed: false })
            info.Destroy();
        else
            Host!.Graph.Destroy(SceneObject);
    }
}
