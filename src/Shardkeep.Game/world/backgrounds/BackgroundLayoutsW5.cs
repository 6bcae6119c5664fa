/*
 * Builds the three alternative Hellgate backgrounds, of which the level's manager keeps one. Each
 * layout combines pillars with skulls, windows, chains or ceiling spikes, then lists DemonEyes and
 * GroundFires placeholders for BackgroundManagerControllerW5 to find by name. The manager picks
 * some of the twelve eye positions but uses every ground fire position. It adds the big skulls and
 * the meteor effect itself, so they need no placeholder here.
 */
using Shardkeep.Engine.Core;
using static Shardkeep.Game.World.Backgrounds.BackgroundArt;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Hellgate: the skull wall, a nave of red windows, a gate between spiked pillars.</summary>
public static class BackgroundLayoutsW5
{
    private static readonly string[] Tiles = ["world5_backdrop_a", "world5_backdrop_b", "world5_backdrop_c"];

    public static void Build(SceneObject backgrounds)
    {
        SkullWall(backgrounds);
        RedWindows(backgrounds);
        SpikedGate(backgrounds);
    }

    /// <summary>
    /// Places one spike per unit from fromX up to but not including toX: 0 to 30 gives 30 spikes at
    /// x 0 to 29. An empty or reversed range places none.
    /// </summary>
    private static void Spikes(SceneObject bg, float fromX, float toX)
    {
        // The sprite is flipped vertically so that it points down from the ceiling at y 17.
        for (var x = fromX; x < toX; x++)
            Piece(bg, "world5_spike", x, 17f, order: 0).FlipY = true;
    }

    private static void SkullWall(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW5>(backgrounds, "SkullWall", out var deco);
        Backdrop(bg, Tiles);
        AnimatedPiece(bg, "world5_skull_silhouette", 3f, 6f, 1.2f, 0);
        // The last argument differs from the left skull's (2 against 0), so the pair does not
        // share one animation value.
        AnimatedPiece(bg, "world5_skull_silhouette", 23f, 6f, 1.2f, 2);
        Piece(bg, "world5_window", 14f, 5f);
        foreach (var x in new[] { 9f, 20f })
            Column(bg, "world5_pillar", x, 1, 15, "world5_pillar_cap");
        Spikes(bg, 0f, 30f);
        deco.Add("DemonEyes", 2f, 3f, 5f, 2.5f, 8f, 4f, 12f, 3f, 18f, 3f, 22f, 4f, 25f, 2.5f, 28f, 3f, 12.5f, 13f, 17.5f, 13f, 4.5f, 14f, 25.5f, 14f)
            .Add("GroundFires", 4f, 1f, 12f, 1f, 18f, 1f, 26f, 1f);
    }

    private static void RedWindows(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW5>(backgrounds, "RedWindows", out var deco);
        Backdrop(bg, Tiles);
        foreach (var x in new[] { 3f, 10f, 18f, 25f })
            Piece(bg, "world5_window", x, 5f);
        // Half a unit is taken off each value, so the columns start at x 6.5, 14 and 21.5.
        foreach (var x in new[] { 7f, 14.5f, 22f })
            Column(bg, "world5_pillar", x - 0.5f, 1, 15, "world5_pillar_cap");
        foreach (var x in new[] { 2f, 12f, 17f, 27f })
            Piece(bg, "world5_chain", x, 16.9f);
        deco.Add("DemonEyes", 2f, 3f, 6f, 2f, 9f, 3.5f, 13f, 2.5f, 16f, 3f, 20f, 2f, 24f, 3.5f, 28f, 2.5f, 8.5f, 13f, 16f, 13.5f, 23.5f, 13f, 13f, 15f)
            .Add("GroundFires", 5f, 1f, 15f, 1f, 24f, 1f);
    }

    private static void SpikedGate(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW5>(backgrounds, "SpikedGate", out var deco);
        Backdrop(bg, Tiles);
        AnimatedPiece(bg, "world5_skull_silhouette", 13f, 8f, 1.2f, 1);
        foreach (var x in new[] { 4f, 10f, 19f, 25f })
            Column(bg, "world5_pillar", x, 1, 12, "world5_pillar_cap");
        // The two runs cover x 0 to 11 and 18 to 29, leaving 12 to 17 open above the skull placed
        // at x 13.
        Spikes(bg, 0f, 12f);
        Spikes(bg, 18f, 30f);
        deco.Add("DemonEyes", 2f, 4f, 7f, 3f, 7.5f, 8f, 2.5f, 10f, 22.5f, 8f, 23f, 3f, 27.5f, 10f, 28f, 4f, 14f, 3f, 16f, 3.5f, 7f, 12f, 23f, 12f)
            .Add("GroundFires", 2.5f, 1f, 8f, 1f, 15f, 1f, 22f, 1f, 27.5f, 1f);
    }
}
