using Shardkeep.Engine.Drawing;

namespace Shardkeep.Game.Core;

/// <summary>The content loaded at start-up, reachable from scene builders and templates.</summary>
public sealed class GameAssets
{
    public GameAssets(string root, SpriteAtlas atlas)
    {
        Root = root;
        Atlas = atlas;
    }

    /// <summary>The assets folder (next to the executable).</summary>
    public string Root { get; }
    public SpriteAtlas Atlas { get; }

    public Sprite Sprite(string name) => Atlas.Get(name);

    /// <summary>The assets folder shipped beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");
}
