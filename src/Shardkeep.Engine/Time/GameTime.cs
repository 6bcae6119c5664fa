namespace Shardkeep.Engine.Time;

/// <summary>
/// Frame and physics time. Scaled time stops while <see cref="TimeScale"/> is 0; real time never does.
/// Physics runs in fixed 0.02 s steps taken from an accumulator of scaled time, 0..n per frame.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A long stall (a debugger, a window drag) counts as at most this much time.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private readonly IClock clock;
    private double lastClock;
    private bool hasLastClock;
    private double accumulator;
    private float timeScale = 1f;

    public GameTime(IClock clock) => this.clock = clock;

    public IClock Clock => clock;

    /// <summary>Scaled seconds of this frame, or the fixed step while physics steps run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, even inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled time at the current physics step.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    public int TargetFrameRate { get; set; } = 30;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
    }

    /// <summary>Starts measuring from now, so the time spent loading does not count as the first frame.</summary>
    internal void ResetClockReference()
    {
        lastClock = clock.Now;
        hasLastClock = true;
    }

    /// <summary>Reads the clock and works out this frame's deltas and the number of physics steps due.</summary>
    internal int BeginFrame()
    {
        if (clock is FixedStepClock fixedClock)
            fixedClock.OnFrameStarting();
        var now = clock.Now;
        var real = hasLastClock ? now - lastClock : 0.0;
        lastClock = now;
        hasLastClock = true;

        UnscaledDeltaTime = (float)Math.Min(real, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += FrameDeltaTime;
        FrameCount++;

        accumulator += FrameDeltaTime;
        var steps = 0;
        // A small tolerance keeps 30 fps at a steady 5 steps per 3 frames despite float rounding.
        while (accumulator + 1e-7 >= FixedDeltaTime)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;
}
