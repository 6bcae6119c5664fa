using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// The 2D camera: its object's position is the world point at the centre of the screen. It follows
/// weighted targets, can jump instantly, and shakes by numbered presets (which the player can turn off).
/// </summary>
public sealed class CameraController : Core.Behaviour
{
    /// <summary>Short shakes, weakest first; numbers are indices into this list.</summary>
    public static readonly ShakePreset[] DefaultShakePresets =
    [
        new(1f, 0.12f, 30f),
        new(2f, 0.18f, 28f),
        new(3f, 0.25f, 25f),
        new(5f, 0.28f, 22f),
    ];

    private readonly List<CameraTarget> targets = [];
    private ShakePreset shake;
    private float shakeElapsed = float.MaxValue;
    private int shakeSeed;

    public IReadOnlyList<CameraTarget> Targets => targets;
    public ShakePreset[] ShakePresets { get; set; } = DefaultShakePresets;

    /// <summary>How fast the camera closes on its targets: the fraction of the gap closed per second, as a rate.</summary>
    public float FollowSharpness { get; set; } = 8f;

    /// <summary>Optional world rectangle the screen's centre stays inside.</summary>
    public Rect? CenterBounds { get; set; }

    /// <summary>The current shake offset in pixels (applied when drawing, never to the transform).</summary>
    public Vector2 ShakeOffset { get; private set; }

    public CameraTarget AddTarget(Core.Transform transform, float horizontalInfluence = 1f, float verticalInfluence = 1f, float transitionSeconds = 0f, Vector2 offset = default)
    {
        var target = new CameraTarget
        {
            Transform = transform,
            Influence = new Vector2(horizontalInfluence, verticalInfluence),
            TransitionSeconds = transitionSeconds,
            Offset = offset,
            Weight = transitionSeconds > 0f ? 0f : 1f,
        };
        targets.Add(target);
        return target;
    }

    public void RemoveTarget(Core.Transform transform) => targets.RemoveAll(t => t.Transform == transform);

    public void RemoveAllTargets() => targets.Clear();

    public void MoveInstantly(Vector2 center) => Transform.Position = Clamp(center);

    /// <summary>Starts shake preset <paramref name="number"/>; ignored when shaking is switched off or the number is unknown.</summary>
    public void Shake(int number)
    {
        var host = Host;
        if (host is null || !host.Rendering.ShakeEnabled || number < 0 || number >= ShakePresets.Length)
            return;
        shake = ShakePresets[number];
        shakeElapsed = 0f;
        shakeSeed = host.Random.Stream(Hosting.GameRandom.CAMERA_STREAM).Next(0, 1000);
    }

    protected internal override void LateUpdate()
    {
        var time = Host!.Time;
        Follow(time.DeltaTime);
        UpdateShake(time.UnscaledDeltaTime);
    }

    private void Follow(float deltaTime)
    {
        if (targets.Count == 0)
            return;
        var sum = Vector2.Zero;
        var weights = Vector2.Zero;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (target.Transform.SceneObject.IsDestroyed)
            {
                targets.RemoveAt(i);
                continue;
            }
            if (target.Weight < 1f)
                target.Weight = target.TransitionSeconds <= 0f ? 1f : MathF.Min(1f, target.Weight + deltaTime / target.TransitionSeconds);
            var w = target.Influence * target.Weight;
            sum += (target.Transform.Position + target.Offset) * w;
            weights += w;
        }
        var current = Transform.Position;
        var goal = new Vector2(
            weights.X > 0f ? sum.X / weights.X : current.X,
            weights.Y > 0f ? sum.Y / weights.Y : current.Y);
        var blend = 1f - MathF.Exp(-FollowSharpness * deltaTime);
        Transform.Position = Clamp(Vector2.Lerp(current, goal, blend));
    }

    private void UpdateShake(float deltaTime)
    {
        if (shakeElapsed >= shake.DurationSeconds)
        {
            ShakeOffset = Vector2.Zero;
            return;
        }
        shakeElapsed += deltaTime;
        var fade = 1f - Math.Clamp(shakeElapsed / shake.DurationSeconds, 0f, 1f);
        var phase = shakeElapsed * shake.Frequency * MathF.Tau;
        ShakeOffset = new Vector2(
            MathF.Round(MathF.Sin(phase + shakeSeed) * shake.AmplitudePixels * fade),
            MathF.Round(MathF.Cos(phase * 1.3f + shakeSeed * 0.7f) * shake.AmplitudePixels * fade));
    }

    private Vector2 Clamp(Vector2 center)
    {
        if (CenterBounds is not { } b)
            return center;
        return new Vector2(Math.Clamp(center.X, b.X, b.XMax), Math.Clamp(center.Y, b.Y, b.YMax));
    }
}
