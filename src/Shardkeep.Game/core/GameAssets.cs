using Shardkeep.Engine.Animation;
using Shardkeep.Engine.Drawing;

namespace Shardkeep.Game.Core;

/// <summary>The content loaded at start-up, reachable from scene builders and templates.</summary>
public sealed class GameAssets
{
    public GameAssets(string root, SpriteAtlas atlas, IReadOnlyDictionary<string, AnimatorController> animatorControllers, GameData data)
    {
        Root = root;
        Atlas = atlas;
        AnimatorControllers = animatorControllers;
        Data = data;
    }

    /// <summary>The assets folder (next to the executable).</summary>
    public string Root { get; }
    public SpriteAtlas Atlas { get; }

    /// <summary>The controllers of assets/animation, by file name without the extension.</summary>
    public IReadOnlyDictionary<string, AnimatorController> AnimatorControllers { get; }

    /// <summary>The data files, read and checked once at start-up.</summary>
    public GameData Data { get; }

    public Sprite Sprite(string name) => Atlas.Get(name);

    /// <summary>The assets folder shipped beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");
}
