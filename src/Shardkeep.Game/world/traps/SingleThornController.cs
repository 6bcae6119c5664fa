using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.World.Traps;

/// <summary>
/// Seats a thorn growing sideways out of a wall on the wall tiles' grid in the first three worlds,
/// whose wall tiles are laid out on whole units; then it has nothing more to do.
/// </summary>
public sealed class SingleThornController : CustomBehaviour
{
    public const int LAST_GRID_SNAPPED_WORLD_INDEX = 2;

    protected override void Start()
    {
        var world = LevelManager.Instance?.WorldIndex ?? GetComponentInParent<ThornController>()?.fallbackWorldIndex ?? 0;
        if (world <= LAST_GRID_SNAPPED_WORLD_INDEX && IsSideways(Transform.Rotation))
        {
            var position = Transform.Position;
            var halfWidth = RenderedHalfWidth();
            Transform.Position = new Vector2(position.X, MathF.Ceiling(position.Y - halfWidth * Transform.LocalScale.X));
        }
        Enabled = false;
    }

    /// <summary>Whether the thorn's right axis stands at right angles (within a degree) to the world's.</summary>
    public static bool IsSideways(float rotation) => MathF.Abs(MathF.Cos(rotation / Extensions.RAD_TO_DEG)) < 0.0175f;

    /// <summary>Half the width of the turned sprite's box, on the pixel grid so a right angle gives whole pixels.</summary>
    private float RenderedHalfWidth()
    {
        if (SceneObject.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite)
            return 0f;
        var radians = Transform.Rotation / Extensions.RAD_TO_DEG;
        var scale = Transform.LossyScale;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var width = MathF.Abs(MathF.Cos(radians)) * size.X + MathF.Abs(MathF.Sin(radians)) * size.Y;
        return MathF.Round(width * Sprite.PixelsPerUnit) / Sprite.PixelsPerUnit / 2f;
    }
}
