/*
 * Builds the three alternative Ember Depths backgrounds, of which the level's manager keeps one.
 * The layouts share two helpers, Ceiling for the stalactite rows and LavaBand for the animated
 * glow, and differ in the art between them. BackgroundManagerControllerW4 lights a fire at every
 * placeholder listed here, so the coordinate pairs set the exact number of fires: 13, 13 and 12 in
 * build order.
 */
using Shardkeep.Engine.Core;
using static Shardkeep.Game.World.Backgrounds.BackgroundArt;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Ember Depths: a cavern over a lava sea, a glowing rift, a hall of rock columns.</summary>
public static class BackgroundLayoutsW4
{
    private static readonly string[] Tiles = ["world4_backdrop_a", "world4_backdrop_b", "world4_backdrop_c"];

    public static void Build(SceneObject backgrounds)
    {
        LavaSea(backgrounds);
        GlowingRift(backgrounds);
        RockColumns(backgrounds);
    }

    /// <summary>
    /// Hangs two staggered rows, the far one a unit to the left of the near one. With offset 0 the
    /// far pieces land on x -1, 1, 3 and the near ones on 0, 2, 4; offset 1 shifts both rows, so
    /// the near ones move to 1, 3, 5 and the ceiling looks different.
    /// </summary>
    private static void Ceiling(SceneObject bg, int offset)
    {
        for (var x = 0; x < ARENA_WIDTH; x += 2)
        {
            Piece(bg, "world4_stalactites_far", x - 1 + offset, 16.9f, order: 0);
            Piece(bg, "world4_stalactites", x + offset, 17f, order: 1);
        }
    }

    /// <summary>The lava glow along the bottom of the cave, behind the floor.</summary>
    private static void LavaBand(SceneObject bg, float y)
    {
        // One piece per column; x % 4 runs 0, 1, 2, 3, 0 and so on, so adjacent pieces get
        // different animation values. Order 2 draws the glow over cracks and rock columns, which
        // use order 1.
        for (var x = 0; x < ARENA_WIDTH; x++)
            AnimatedPiece(bg, "world4_lava_glow", x, y, 3f, x % 4, order: 2);
    }

    private static void LavaSea(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW4>(backgrounds, "LavaSea", out var deco);
        Backdrop(bg, Tiles);
        Ceiling(bg, 0);
        LavaBand(bg, 2f);
        deco.Add("Fires_1", 4f, 2f, 11f, 2f, 19f, 2f, 26f, 2f)
            .Add("Fires_2", 7.5f, 2f, 22.5f, 2f)
            .Add("Fires_3", 15f, 1f)
            .Add("Fires_4", 2.5f, 2f, 13f, 2f, 17f, 2f, 27.5f, 2f)
            .Add("Fires_5", 5f, 11f, 25f, 11f);
    }

    private static void GlowingRift(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW4>(backgrounds, "GlowingRift", out var deco);
        Backdrop(bg, Tiles);
        Ceiling(bg, 1);
        Piece(bg, "world4_crack_glow", 4f, 1f, order: 1);
        Piece(bg, "world4_crack_glow", 13.5f, 1f, order: 1);
        Piece(bg, "world4_crack_glow", 23f, 1f, order: 1);
        LavaBand(bg, 1.5f);
        deco.Add("Fires_1", 6f, 3f, 16f, 3f, 25f, 3f)
            .Add("Fires_2", 3f, 1f, 27f, 1f)
            .Add("Fires_3", 10f, 1f, 20f, 1f)
            .Add("Fires_4", 7f, 1.5f, 15f, 1.5f, 24f, 1.5f)
            .Add("Fires_5", 9f, 9f, 21f, 9f, 15f, 12f);
    }

    private static void RockColumns(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW4>(backgrounds, "RockColumns", out var deco);
        Backdrop(bg, Tiles);
        foreach (var x in new[] { 4f, 13f, 22f })
        {
            // The loop places 16 pieces per column, at y 2 to 17, because each goes one unit above
            // its loop value.
            for (var y = 1; y < 17; y++)
                Piece(bg, "world4_rock_column", x, y + 1, order: 1);
        }
        Ceiling(bg, 0);
        LavaBand(bg, 2f);
        // The Fires_5 placeholders sit one unit right of each column's x (4, 13, 22) and must be
        // moved along with the columns.
        deco.Add("Fires_1", 9f, 2f, 19f, 2f, 27f, 2f)
            .Add("Fires_2", 3f, 2f, 11.5f, 2f, 20.5f, 2f)
            .Add("Fires_3", 15f, 1f)
            .Add("Fires_4", 8f, 2f, 25f, 2f)
            .Add("Fires_5", 5f, 7f, 14f, 9f, 23f, 7f);
    }
}
