namespace Shardkeep.Game.Core;

/// <summary>What the command line tells the game.</summary>
public sealed record GameOptions
{
    public string AssetsRoot { get; init; } = GameAssets.DefaultRoot;
    public string? DataDirectory { get; init; }
    public bool Mute { get; init; }

    /// <summary>
    /// Make the sounds on loader threads while the game already runs (the window); off, every clip
    /// is ready before the first frame, so headless runs and tests hear exactly the same thing.
    /// </summary>
    public bool LoadAudioInBackground { get; init; }

    /// <summary>
    /// Keep in memory only the music that plays (two themes while they cross-fade), loading a theme
    /// when it starts; off, every theme stays in memory (tests, where many hosts share the clips).
    /// </summary>
    public bool MusicOnDemand { get; init; }

    /// <summary>The scene to start in; the loading scene normally.</summary>
    public string FirstScene { get; init; } = ShardkeepGame.LOADING_SCENE;

    /// <summary>A screen to open once the main menu is up ("options", "quit-dialog"…), for screenshots.</summary>
    public string? FirstScreen { get; init; }

    /// <summary>Start a new game in this world (0-based), past the menus; for development.</summary>
    public int? StartWorldIndex { get; init; }

    /// <summary>The development start begins on its world's last level.</summary>
    public bool StartOnLastLevel { get; init; }

    /// <summary>Start a new game with the level template of this name; for development.</summary>
    public string? StartTemplate { get; init; }

    /// <summary>Adverts from the development stand-in, always ready, instead of none at all.</summary>
    public bool SimulatedAdverts { get; init; }

    /// <summary>
    /// The tutorial counts as played whatever the settings file says: test hosts start like a
    /// returning player unless a test asks for a first-time one.
    /// </summary>
    public bool TutorialPlayed { get; init; }

    /// <summary>The hero every new game uses until the hero chooser exists; for development.</summary>
    public PlayableCharacter? StartHero { get; init; }
}
