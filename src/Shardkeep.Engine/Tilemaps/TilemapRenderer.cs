using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Tilemaps;

/// <summary>
/// Draws the tilemap on its own object through the renderer pipeline (sorting layer and order like any
/// renderer), from the map's cached batch: the whole map moves by one snapped offset, so tiles never
/// open seams. Quads off the target are skipped.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    private Tilemap? tilemap;

    public Color Color { get; set; } = Color.White;

    /// <summary>The map drawn: the one on this object unless set.</summary>
    public Tilemap? Tilemap
    {
        get => tilemap ??= IsAttached ? GetComponent<Tilemap>() : null;
        set => tilemap = value;
    }

    protected internal override void Draw(DrawContext context)
    {
        if (Tilemap is not { } map || Color.A <= 0f)
            return;
        var draws = map.GetDrawBatch();
        if (draws.IsEmpty)
            return;
        var device = context.Device;
        var anchor = Space == DrawSpace.World ? context.WorldToScreen(map.Transform.Position) : map.Transform.Position;
        var reach = map.BatchReach;
        var width = device.TargetWidth + reach;
        var height = device.TargetHeight + reach;
        var tint = Color;
        for (var i = 0; i < draws.Length; i++)
        {
            var draw = draws[i];
            var at = draw.Position + anchor;
            if (at.X < -reach || at.Y < -reach || at.X > width || at.Y > height)
                continue;
            draw.Position = at;
            draw.Tint = tint;
            device.DrawSprite(draw);
        }
    }
}
