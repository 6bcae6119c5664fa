using System.Numerics;
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Scenes;
using Shardkeep.Engine.Tasks;
using Shardkeep.Engine.Time;
using Shardkeep.Engine.Ui;

namespace Shardkeep.Engine.Hosting;

/// <summary>
/// Runs one game: owns time, input, the scene graph, scenes, timed tasks, drawing and the global
/// random source, and steps frames in the engine's fixed order. One host is current at a time;
/// the game resets its singletons on <see cref="Started"/> and <see cref="Disposing"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostOptions options;
    private readonly List<ErrorReport> errors = [];
    private readonly List<IHostSystem> systems = [];
    private readonly int fullscreenChord;
    private string? pendingScreenshot;
    private bool disposed;

    public GameHost(IPlatform platform, HostOptions? options = null)
    {
        this.options = options ?? new HostOptions();
        if (Current is not null)
            throw new InvalidOperationException("another game host is still running; dispose it first");
        Platform = platform;
        if (this.options.SkipPixels && platform.Graphics is Headless.SoftwareGraphicsDevice software)
            software.DrawsPixels = false;
        Log = new EngineLog();
        Time = new GameTime(this.options.Clock ?? (platform.IsHeadless ? new FixedStepClock() : new SystemClock()));
        Random = new GameRandom(this.options.Seed ?? Environment.TickCount);
        Random.Stream(GameRandom.CAMERA_STREAM);
        Random.Stream(GameRandom.PARTICLES_STREAM);
        Input = new InputSystem(this.options.InputOverride ?? platform.Input, () => platform.IsFocused);
        fullscreenChord = Input.ReserveChord(Key.Enter, Key.LeftAlt, Key.RightAlt);
        Tasks = new TimedTaskScheduler(this);
        Scenes = new SceneManager(this);
        Graph = new SceneGraph(this);
        Rendering = new RenderSystem(this, platform.Graphics);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        AddSystem(Ui);
        Audio = new AudioSystem(this, platform.Audio);
        AddSystem(Audio);
        Current = this;
        Rendering.AddOverlay(DrawErrorScreen);
    }

    /// <summary>The running host (one per process at a time).</summary>
    public static GameHost? Current { get; private set; }

    public IPlatform Platform { get; }
    public EngineLog Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public InputSystem Input { get; }
    public TimedTaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public SceneGraph Graph { get; }
    public RenderSystem Rendering { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }

    public IReadOnlyList<ErrorReport> Errors => errors;

    /// <summary>The first unhandled error; the game freezes and shows it until the player quits.</summary>
    public ErrorReport? FatalError { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once before the first scene loads, so the game can reset its static instances.</summary>
    public event Action<GameHost>? Started;

    /// <summary>Raised when the application is about to quit (saves happen here).</summary>
    public event Action? Quitting;

    /// <summary>Raised when the host is disposed, after every object is destroyed.</summary>
    public event Action<GameHost>? Disposing;

    /// <summary>Raised inside each physics step after FixedUpdate and the physics world's step.</summary>
    public event Action? PhysicsStep;

    /// <summary>Raised after each frame has been drawn, with the frame number.</summary>
    public event Action<long>? FrameDrawn;

    /// <summary>Starts the game in its first scene.</summary>
    public void Start(string firstScene)
    {
        Started?.Invoke(this);
        Platform.SetTargetFrameRate(Time.TargetFrameRate);
        Scenes.LoadImmediately(firstScene);
        Time.ResetClockReference();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Adds an engine service stepped every frame.</summary>
    public void AddSystem(IHostSystem system) => systems.Add(system);

    public T? FindSystem<T>() where T : class, IHostSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
                return match;
        }
        return null;
    }

    /// <summary>Saves a screenshot of the next finished frame.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>One frame in the engine's order: input, physics steps, Update, tasks, LateUpdate, destroys, scene load, draw.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Input.Poll(Time.FrameCount + 1);
        HandleEngineKeys();
        if (FatalError is null)
        {
            for (var i = 0; i < systems.Count; i++)
                RunSystem(systems[i], afterDraw: false);
        }
        if (FatalError is not null)
        {
            Time.BeginFrame();
            DrawAndCapture();
            return;
        }

        var steps = Time.BeginFrame();
        Graph.RunPendingStarts();
        for (var i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            Graph.RunFixedUpdate();
            Physics.Step();
            PhysicsStep?.Invoke();
            Time.InFixedStep = false;
            Time.AdvanceFixedTime();
            Tasks.ResumePhysicsStepTasks();
        }
        Graph.RunPendingStarts();
        Graph.RunUpdate();
        Tasks.ResumeFrameTasks();
        Graph.RunLateUpdate();
        Graph.FlushDestroys();
        var sceneLoaded = Scenes.IsLoadPending;
        Scenes.ProcessPendingLoad();
        if (sceneLoaded && options.CompactHeapAfterSceneLoad)
            CompactHeap();
        DrawAndCapture();
    }

    /// <summary>
    /// Runs frames until the game quits, the window closes or <paramref name="maxFrames"/> have run.
    /// Returns 0, or 1 when an error stopped the game.
    /// </summary>
    public int Run(long? maxFrames = null)
    {
        while (!QuitRequested && !Platform.CloseRequested && (maxFrames is null || Time.FrameCount < maxFrames))
        {
            RunFrame();
            if (options.ThrowOnError is false && FatalError is not null && Platform.IsHeadless)
                break;
        }
        Quitting?.Invoke();
        return FatalError is null ? 0 : 1;
    }

    /// <summary>Files an exception from game code with its scene and object, then freezes the game on an error screen.</summary>
    public void ReportError(Exception exception, Component? where, string phase)
    {
        var objectName = where?.IsAttached == true ? where.SceneObject.Name : where?.GetType().Name ?? "-";
        var report = new ErrorReport(exception, Scenes.ActiveSceneName, objectName, phase);
        errors.Add(report);
        Log.Write(LogLevel.Exception, report.Summary + Environment.NewLine + exception);
        if (options.ThrowOnError)
            throw new HostException(report);
        FatalError ??= report;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            Tasks.StopEverything();
            Graph.DestroyAll();
            Disposing?.Invoke(this);
        }
        finally
        {
            if (Current == this)
                Current = null;
        }
    }

    private void CompactHeap()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var before = GC.GetTotalMemory(false);
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"heap compacted after building {Scenes.ActiveSceneName}: {before / 1048576.0:0.0} MiB to {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
    }

    private void DrawAndCapture()
    {
        Rendering.DrawFrame();
        for (var i = 0; i < systems.Count; i++)
            RunSystem(systems[i], afterDraw: true);
        FrameDrawn?.Invoke(Time.FrameCount);
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            SaveScreenshot(path);
        }
    }

    /// <summary>Saves the last finished frame as a PNG; false (and a logged reason) when the file cannot be written.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var pixels = Platform.Graphics.CaptureFrame();
            PngWriter.Write(path, Platform.Graphics.TargetWidth, Platform.Graphics.TargetHeight, pixels);
            Log.Info($"screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not save the screenshot {path}: {e.Message}");
            return false;
        }
    }

    private void RunSystem(IHostSystem system, bool afterDraw)
    {
        try
        {
            if (afterDraw)
                system.AfterFrameDrawn();
            else
                system.AfterInputPolled();
        }
        catch (Exception e)
        {
            ReportError(e, null, system.GetType().Name);
        }
    }

    private void HandleEngineKeys()
    {
        if (Input.WasKeyPressed(Key.F3))
            Rendering.DebugOverlayVisible = !Rendering.DebugOverlayVisible;
        if (Input.WasKeyPressed(Key.F11) || Input.WasChordPressed(fullscreenChord))
            Platform.SetFullscreen(!Platform.IsFullscreen);
        if (Input.WasKeyPressed(Key.F12))
        {
            var folder = options.ScreenshotDirectory ?? ".";
            RequestScreenshot(Path.Combine(folder, $"shardkeep-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
        if (FatalError is not null && Input.WasKeyPressed(Key.Escape))
            Quit();
    }

    private void DrawErrorScreen(DrawContext context)
    {
        if (FatalError is not { } error || context.Font is not { } font)
            return;
        var device = context.Device;
        device.FillRect(new Rect(0, 0, device.TargetWidth, device.TargetHeight), new Color(0.09f, 0.08f, 0.15f, 0.92f));
        var red = Color.FromHex("e43b44");
        font.Draw(device, "Something went wrong", new Vector2(16, 16), red, 2);
        var message = $"{error.Exception.GetType().Name} in {error.Phase}\nobject '{error.ObjectName}', scene '{error.Scene}'\n\n{Wrap(error.Exception.Message, 72)}\n\nYour progress was saved at the last save point.\nPress Esc to quit.";
        font.Draw(device, message, new Vector2(16, 48), Color.White);
    }

    private static string Wrap(string text, int width)
    {
        if (text.Length <= width)
            return text;
        var builder = new System.Text.StringBuilder();
        var column = 0;
        foreach (var word in text.Split(' '))
        {
            if (column > 0 && column + word.Length + 1 > width)
            {
                builder.Append('\n');
                column = 0;
            }
            else if (column > 0)
            {
                builder.Append(' ');
                column++;
            }
            builder.Append(word);
            column += word.Length;
        }
        return builder.ToString();
    }
}
