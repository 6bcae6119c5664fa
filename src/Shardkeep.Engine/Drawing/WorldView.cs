using System.Numerics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// A second look at the world, drawn among the screen renderers: world renderers given a view are
/// drawn in the screen pass, sorted with the UI, as if the camera were centred on <see cref="Center"/>.
/// A menu uses it to show world objects inside one of its panels.
/// </summary>
public sealed class WorldView
{
    /// <summary>The world point (units) drawn at the middle of the target.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Centres the view so that <paramref name="world"/> lands on the target pixel <paramref name="screen"/>.</summary>
    public void Place(Vector2 world, Vector2 screen, int targetWidth, int targetHeight) =>
        Center = new Vector2(
            world.X - (screen.X - targetWidth * 0.5f) / Sprite.PixelsPerUnit,
            world.Y + (screen.Y - targetHeight * 0.5f) / Sprite.PixelsPerUnit);
}
