using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Ui.Effects;

/// <summary>
/// Rain over the arena: thin slanted streaks falling from above the screen to the floor. Drops live
/// in a fixed array (no allocation while raining); the emission rate is a range drawn per second.
/// </summary>
public sealed class RainEffect : Renderer
{
    public const int MAX_DROPS = 800;

    private readonly Drop[] drops = new Drop[MAX_DROPS];
    private int liveCount;
    private float emissionCarry;
    private float currentRate;
    private float rateTimer;

    public RainEffect()
    {
        SortingLayerName = Core.SortingLayerNames.Foreground;
    }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => liveCount;

    /// <summary>Drops per second, drawn afresh every second within this range.</summary>
    public Vector2 EmissionRate { get; set; } = new(30f, 150f);

    /// <summary>Where drops appear (world units) and the height at which they end.</summary>
    public Rect Area { get; set; } = new(-2f, 17.5f, 34f, 0f);
    public float FloorHeight { get; set; }
    public Vector2 Velocity { get; set; } = new(-3f, -22f);
    public Color DropColor { get; set; } = Color.FromHex("8b9bb4").WithAlpha(0.7f);

    /// <summary>Raised with the point where a drop reaches the floor, for its splash.</summary>
    public event Action<Vector2>? DropLanded;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        liveCount = 0;
        emissionCarry = 0f;
    }

    /// <summary>Runs the effect ahead, as if it had been raining for that long.</summary>
    public void Simulate(float seconds)
    {
        const float step = 1f / 30f;
        var wasPlaying = IsPlaying;
        IsPlaying = true;
        for (var t = 0f; t < seconds; t += step)
            Advance(step);
        IsPlaying = wasPlaying;
    }

    /// <summary>Steps the drops; called by the owning behaviour once per frame in game time.</summary>
    public void Advance(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        for (var i = liveCount - 1; i >= 0; i--)
        {
            ref var drop = ref drops[i];
            drop.Position += Velocity * deltaTime;
            if (drop.Position.Y <= FloorHeight)
            {
                DropLanded?.Invoke(new Vector2(drop.Position.X, FloorHeight));
                drops[i] = drops[--liveCount];
            }
        }
        if (!IsPlaying)
            return;

        var random = Host?.Random.Stream(Core.RandomStreams.WEATHER);
        rateTimer -= deltaTime;
        if (rateTimer <= 0f)
        {
            rateTimer = 1f;
            currentRate = random?.Range(EmissionRate.X, EmissionRate.Y) ?? EmissionRate.X;
        }
        emissionCarry += currentRate * deltaTime;
        while (emissionCarry >= 1f && liveCount < MAX_DROPS)
        {
            emissionCarry -= 1f;
            var x = Area.X + (random?.Value ?? 0.5f) * Area.Width;
            var y = Area.Y + (random?.Value ?? 0f) * 2f;
            drops[liveCount++] = new Drop { Position = new Vector2(x, y) };
        }
        if (liveCount == MAX_DROPS)
            emissionCarry = 0f;
    }

    protected override void Draw(DrawContext context)
    {
        var tail = Vector2.Normalize(Velocity) * (4f / Sprite.PixelsPerUnit);
        for (var i = 0; i < liveCount; i++)
        {
            var head = drops[i].Position;
            context.Device.DrawLine(context.WorldToScreen(head - tail), context.WorldToScreen(head), DropColor);
        }
    }

    private struct Drop
    {
        public Vector2 Position;
    }
}
