using System.Numerics;
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>The "Decorations" object of a background: named containers of empty placeholder objects.</summary>
public sealed class Decorations(SceneObject root)
{
    public SceneObject Root { get; } = root;

    /// <summary>Adds the container (once) and one placeholder per point (x, y pairs in world units).</summary>
    public Decorations Add(string container, params float[] points)
    {
        var parent = Root.FindChild(container) ?? Root.CreateChild(container);
        for (var i = 0; i + 1 < points.Length; i += 2)
            parent.CreateChild("Point", new Vector2(points[i], points[i + 1]));
        return this;
    }
}
