namespace Shardkeep.Engine.Scenes;

/// <summary>
/// Named scenes built by code. Loading one (at the end of the current frame) destroys every object
/// not kept across scene loads, runs the scene's builder and raises <see cref="SceneLoaded"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Hosting.GameHost>> builders = new(StringComparer.Ordinal);
    private readonly Hosting.GameHost host;
    private string? pendingLoad;

    internal SceneManager(Hosting.GameHost host) => this.host = host;

    public string ActiveSceneName { get; private set; } = "";
    public bool IsLoadPending => pendingLoad is not null;
    public IReadOnlyCollection<string> SceneNames => builders.Keys;

    /// <summary>How long the last scene took to build, its loaded handlers included (start-up measurements).</summary>
    public TimeSpan LastBuildTime { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Hosting.GameHost> build)
    {
        if (!builders.TryAdd(name, build))
            throw new InvalidOperationException($"a scene named '{name}' is registered already");
    }

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"no scene named '{name}' (known: {string.Join(", ", builders.Keys)})", nameof(name));
        pendingLoad = name;
    }

    /// <summary>Same as <see cref="Load"/>: scenes are built by code and ready on the next frame.</summary>
    public void LoadInBackground(string name) => Load(name);

    /// <summary>Loads a scene now (the first scene at start-up, tests).</summary>
    public void LoadImmediately(string name)
    {
        Load(name);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is not { } name)
            return;
        pendingLoad = null;
        host.Graph.DestroyAllExceptSurvivors();
        ActiveSceneName = name;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            builders[name](host);
        }
        catch (Exception e)
        {
            host.ReportError(e, null, $"building scene '{name}'");
        }
        SceneLoaded?.Invoke(name);
        LastBuildTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }
}
