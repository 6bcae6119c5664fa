/*
 * Builds the three alternative Thunder Spire backgrounds, of which the level's manager keeps one.
 * Each layout lays the banded sky first, then adds a moon, clouds, and ruins or spires with
 * explicit sorting orders, and ends with the placeholder containers that
 * BackgroundManagerControllerW3 looks up by name. The clouds placed through Cloud are part of the
 * art and move by themselves, while the Clouds container only marks where the manager may spawn a
 * storm cloud.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tilemaps;
using static Shardkeep.Game.World.Backgrounds.BackgroundArt;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Thunder Spire: the violet night sky seen over broken tower walls, with a moon and drifting clouds.</summary>
public static class BackgroundLayoutsW3
{
    /// <summary>
    /// The position in this array decides the height of the band, because SkyBackdrop returns an
    /// index into it: 0 for rows 12 and up, 1 for 9 to 11, 2 for 7 and 8, 3 for 5 and 6, and 4
    /// below 5. Reordering the names reorders the sky, and the picker needs all five entries.
    /// </summary>
    private static readonly string[] Sky = ["world3_sky_0", "world3_sky_1", "world3_sky_2", "world3_sky_3", "world3_sky_4"];

    public static void Build(SceneObject backgrounds)
    {
        MoonlitRuins(backgrounds);
        BrokenSpires(backgrounds);
        TowerWindows(backgrounds);
    }

    /// <summary>Sky bands: darkest at the top, the violet glow of the storm down at the horizon.</summary>
    private static Tilemap SkyBackdrop(SceneObject bg) =>
        Backdrop(bg, Sky, (x, y) => y >= 12 ? 0 : y >= 9 ? 1 : y >= 7 ? 2 : y >= 5 ? 3 : 4);

    private static void MoonlitRuins(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW3>(backgrounds, "MoonlitRuins", out var deco);
        SkyBackdrop(bg);
        Piece(bg, "world3_moon", 22f, 13f);
        Cloud(bg, "world3_cloud_0", 3f, 12f, 0.12f);
        Cloud(bg, "world3_cloud_1", 16f, 14f, 0.2f);
        Piece(bg, "world3_spire", 12f, 1f);
        // The tall ruins take order 2 to stand in front of the low ruin at order 1; the right one
        // is mirrored to face the left.
        Piece(bg, "world3_ruin_tall", 0f, 1f, order: 2);
        Piece(bg, "world3_ruin_tall", 26f, 1f, order: 2, flipX: true);
        Piece(bg, "world3_ruin_low", 11f, 1f, order: 1);
        // One Clouds placeholder is enough, as the manager reads the position of the first child
        // only.
        deco.Add("DemonEyes", 1.5f, 4f, 2.5f, 6.5f, 1.5f, 9f, 28.5f, 4f, 27.5f, 6.5f, 28.5f, 9f, 13f, 2.5f, 17f, 3f, 15f, 2f, 2f, 2f, 27.5f, 2f, 19.5f, 2.5f)
            .Add("Clouds", 15f, 12f)
            .Add("FireBugs", 6f, 4f, 10f, 7f, 14f, 5f, 18f, 8f, 22f, 4f, 25f, 7f, 8f, 10f, 20f, 10f);
    }

    private static void BrokenSpires(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW3>(backgrounds, "BrokenSpires", out var deco);
        SkyBackdrop(bg);
        Piece(bg, "world3_moon", 7f, 13.5f);
        Cloud(bg, "world3_cloud_0", 14f, 13f, 0.15f);
        Cloud(bg, "world3_cloud_1", 1f, 10f, 0.1f);
        // The second value is passed as y, so the spires at x 9 and 26 stand one unit lower than
        // those at 4 and 21.
        foreach (var (x, height) in new[] { (4f, 1f), (9f, 0f), (21f, 1f), (26f, 0f) })
            Piece(bg, "world3_spire", x, height);
        Piece(bg, "world3_ruin_low", 0f, 1f, order: 1);
        Piece(bg, "world3_ruin_low", 18f, 1f, order: 1, flipX: true);
        deco.Add("DemonEyes", 2f, 3f, 4f, 2f, 6f, 3.5f, 8f, 2.5f, 19.5f, 2.5f, 22f, 3.5f, 24.5f, 2f, 27f, 3f, 9f, 4f, 21f, 4f, 3.5f, 4.5f, 26.5f, 4.5f)
            .Add("Clouds", 15f, 12.5f)
            .Add("FireBugs", 5f, 6f, 11f, 5f, 15f, 7f, 19f, 6f, 24f, 8f, 13f, 10f, 17f, 3f);
    }

    private static void TowerWindows(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW3>(backgrounds, "TowerWindows", out var deco);
        SkyBackdrop(bg);
        Piece(bg, "world3_moon", 15f, 14f);
        Cloud(bg, "world3_cloud_1", 20f, 12f, 0.18f);
        Piece(bg, "world3_ruin_tall", 0f, 1f, order: 1);
        Piece(bg, "world3_ruin_tall", 4f, 1f, order: 1, flipX: true);
        Piece(bg, "world3_ruin_tall", 22f, 1f, order: 1);
        Piece(bg, "world3_ruin_tall", 26f, 1f, order: 1, flipX: true);
        // Order 3 keeps the windows in front of the ruins at order 1. The first two eye positions
        // belong to them: window (3, 3) has eyes at (4, 4.5).
        Piece(bg, "world3_window", 3f, 3f, order: 3);
        Piece(bg, "world3_window", 25f, 3f, order: 3);
        deco.Add("DemonEyes", 4f, 4.5f, 26f, 4.5f, 2f, 8f, 6f, 9f, 24f, 9f, 28f, 8f, 2.5f, 2f, 6.5f, 2.5f, 23.5f, 2.5f, 27.5f, 2f, 1.5f, 5f, 28.5f, 5f)
            .Add("Clouds", 14f, 12f)
            .Add("FireBugs", 10f, 4f, 13f, 7f, 16f, 5f, 19f, 8f, 12f, 10f, 18f, 11f);
    }

    private static void Cloud(SceneObject bg, string sprite, float x, float y, float speed)
    {
        var cloud = Piece(bg, sprite, x, y, order: 0);
        var drift = cloud.SceneObject.AddComponent<CloudDrift>();
        // Replaces CloudDrift's default speed. At 0.12 a cloud starting at x 3 needs 27 / 0.12 =
        // 225 seconds to reach the wrap point at x 30, after which it re-enters at -4.
        drift.speed = speed;
    }
}
