/*
 * Builds three alternative wall backgrounds for one world, each as a child of the object passed
 * in. Every layout follows the same path: NewBackground creates an inactive root with its count
 * settings, Backdrop tiles the arena, fixed pieces go on top, and named groups of decoration
 * coordinates are registered. The coordinates are world positions inside the 30 by 17 arena and
 * must be kept in step with the pieces by hand.
 */
using Shardkeep.Engine.Core;
using static Shardkeep.Game.World.Backgrounds.BackgroundArt;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Ashen Keep: a hall of tall night windows, a gallery of dark arches, a wall round a rose window.</summary>
public static class BackgroundLayoutsW1
{
    /// <summary>
    /// Order matters: WornStone returns an index into this list, 0 for most cells and 1 or 2 for
    /// the rest, so the plain tile must stay first.
    /// </summary>
    private static readonly string[] Tiles = ["world1_backdrop_a", "world1_backdrop_b", "world1_backdrop_c"];

    public static void Build(SceneObject backgrounds)
    {
        WindowHall(backgrounds);
        ArchGallery(backgrounds);
        RoseWindow(backgrounds);
    }

    private static void WindowHall(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW1>(backgrounds, "WindowHall", out var deco);
        Backdrop(bg, Tiles);
        foreach (var x in new[] { 4f, 14f, 24f })
            Piece(bg, "world1_window", x, 5f);
        // Rows 1 to 14 give 14 segments placed at y 2 to 15, with the cap at 15.5. Columns use
        // sorting order 1 and caps 2, against 0 for the windows.
        foreach (var x in new[] { 9.5f, 19.5f })
            Column(bg, "world1_pillar", x, 1, 15, "world1_pillar_cap");
        // Numbers are x, y pairs. The lightning points repeat the three window positions, so
        // moving a window means moving its pair too.
        deco.Add("Torchs", 3.5f, 8f, 7.5f, 8f, 13.5f, 8f, 17.5f, 8f, 23.5f, 8f, 27.5f, 8f, 10f, 11f, 20f, 11f)
            .Add("Lanterns", 6f, 16.8f, 12f, 16.8f, 18f, 16.8f, 24f, 16.8f)
            .Add("TorchFires", 3f, 1f, 15f, 1f, 27f, 1f)
            .Add("FlagsBlue", 10f, 15f)
            .Add("FlagsRed", 20f, 15f)
            .Add("DemonEyes", 2.5f, 13f, 5f, 15.5f, 7.5f, 3f, 12f, 4f, 15f, 14.5f, 17f, 3.5f, 22f, 15f, 25.5f, 3f, 27.5f, 13.5f, 11.5f, 13.5f, 8f, 12.5f, 21.5f, 12f)
            .Add("LightningEffects", 4f, 5f, 14f, 5f, 24f, 5f);
    }

    private static void ArchGallery(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW1>(backgrounds, "ArchGallery", out var deco);
        Backdrop(bg, Tiles);
        foreach (var x in new[] { 2.5f, 12f, 21.5f })
            Piece(bg, "world1_arch", x, 1f);
        foreach (var x in new[] { 1f, 10.5f, 20f, 28f })
            Column(bg, "world1_pillar", x - 0.5f, 1, 14, "world1_pillar_cap");
        // Each chain shares its x with a lantern placed one unit lower, at 15.9.
        Piece(bg, "world1_chain", 8f, 16.9f);
        Piece(bg, "world1_chain", 23f, 16.9f);
        // This layout has no windows, so its lightning group is registered without positions.
        deco.Add("Torchs", 1f, 8f, 10.5f, 8f, 20f, 8f, 28f, 8f, 10.5f, 12f, 20f, 12f)
            .Add("Lanterns", 8f, 15.9f, 23f, 15.9f, 15.5f, 16.8f, 4f, 16.8f)
            .Add("TorchFires", 6f, 1f, 24f, 1f)
            .Add("FlagsBlue", 5.5f, 15f, 24.5f, 15f)
            .Add("FlagsRed", 15f, 15f)
            .Add("DemonEyes", 4f, 3.5f, 5.5f, 5f, 14f, 3f, 16f, 4.5f, 23f, 3.5f, 25f, 5.5f, 4.5f, 7f, 15.5f, 6.5f, 24f, 7f, 13f, 13f, 6f, 13.5f, 26f, 13f)
            .Add("LightningEffects");
    }

    private static void RoseWindow(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW1>(backgrounds, "RoseWindow", out var deco);
        Backdrop(bg, Tiles);
        Piece(bg, "world1_round_window", 13.5f, 7f);
        foreach (var x in new[] { 5f, 23f })
            Piece(bg, "world1_window", x, 3f);
        // Lightning sits only at the two side windows, not at the round one.
        deco.Add("Torchs", 11.5f, 9f, 18.5f, 9f, 4f, 5f, 8f, 5f, 22f, 5f, 26f, 5f)
            .Add("Lanterns", 3f, 16.8f, 10f, 16.8f, 20f, 16.8f, 27f, 16.8f)
            .Add("TorchFires", 10f, 1f, 20f, 1f, 2.5f, 1f)
            .Add("FlagsRed", 9f, 15.5f, 21f, 15.5f)
            .Add("DemonEyes", 2.5f, 10f, 4.5f, 12.5f, 8f, 10.5f, 10f, 14f, 12f, 4f, 18f, 4f, 20f, 14f, 22f, 10.5f, 25.5f, 12.5f, 27.5f, 10f, 15f, 5f, 15f, 15.5f)
            .Add("LightningEffects", 5f, 3f, 23f, 3f);
    }
}
