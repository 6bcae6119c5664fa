/*
 * Builds the three alternative Drowned Crypt backgrounds as children of the given object. Each
 * layout method tiles a new background, places its art and then lists decoration placeholders as
 * x, y pairs under container names. BackgroundManagerControllerW2 keeps one of the three, finds
 * the containers by the same names and replaces placeholders with live decorations, so a container
 * renamed here must be renamed there too.
 */
using Shardkeep.Engine.Core;
using static Shardkeep.Game.World.Backgrounds.BackgroundArt;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Drowned Crypt: burial niches, a flooded archway, a chained vault.</summary>
public static class BackgroundLayoutsW2
{
    private static readonly string[] Tiles = ["world2_backdrop_a", "world2_backdrop_b", "world2_backdrop_c"];

    public static void Build(SceneObject backgrounds)
    {
        Niches(backgrounds);
        FloodedArch(backgrounds);
        ChainedVault(backgrounds);
    }

    private static void Niches(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW2>(backgrounds, "Niches", out var deco);
        Backdrop(bg, Tiles);
        foreach (var (x, y) in new[] { (3f, 9f), (9f, 9f), (19f, 9f), (25f, 9f), (6f, 2f), (22f, 2f) })
        {
            Piece(bg, "world2_niche", x, y);
            // The skull moves with its niche: the one at (3, 9) gets a skull at (4, 9.5).
            Piece(bg, "world2_niche_skull", x + 1f, y + 0.5f, order: 1);
        }
        Column(bg, "world2_pillar", 14.5f, 1, 15, "world2_pillar_cap");
        // Six of the twelve eye positions are matched to the niches by hand: niche (3, 9) has eyes
        // at (4, 11), niche (6, 2) at (7, 3.5). Moving a niche does not move them.
        deco.Add("Torchs", 2.5f, 7f, 8f, 7f, 13f, 7f, 17f, 7f, 22f, 7f, 27.5f, 7f)
            .Add("Flags", 7f, 16f, 23f, 16f)
            .Add("DemonEyes", 4f, 11f, 10f, 11f, 20f, 11f, 26f, 11f, 7f, 3.5f, 23f, 3.5f, 12f, 14f, 18f, 14f, 2f, 15f, 28f, 15f, 14f, 4f, 16f, 5f)
            .Add("LiquidFlows", 15f, 11f);
    }

    private static void FloodedArch(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW2>(backgrounds, "FloodedArch", out var deco);
        Backdrop(bg, Tiles);
        Piece(bg, "world2_arch", 12f, 1f);
        // These values are also the x of the torches below; the column starts half a unit to the
        // left, at 3.5 and 24.5.
        foreach (var x in new[] { 4f, 25f })
            Column(bg, "world2_pillar", x - 0.5f, 1, 14, "world2_pillar_cap");
        Piece(bg, "world2_niche", 7.5f, 6f);
        Piece(bg, "world2_niche", 20.5f, 6f);
        // Having TorchsW2 and no Torchs container is what makes the manager spawn the second torch
        // kind here.
        deco.Add("TorchsW2", 4f, 8f, 25f, 8f, 11f, 7f, 19f, 7f, 4f, 12f, 25f, 12f)
            .Add("Flags", 9f, 16f, 21f, 16f, 15f, 16.5f)
            .Add("DemonEyes", 8.5f, 7.5f, 21.5f, 7.5f, 14f, 3f, 16f, 4f, 15f, 6f, 2f, 4f, 28f, 4f, 7f, 13f, 23f, 13f, 11f, 15f, 19f, 15f, 2f, 12f)
            .Add("LiquidFlows", 7f, 11f, 23f, 11f);
    }

    private static void ChainedVault(SceneObject backgrounds)
    {
        var bg = NewBackground<BackgroundControllerW2>(backgrounds, "ChainedVault", out var deco);
        Backdrop(bg, Tiles);
        foreach (var x in new[] { 9.5f, 19.5f })
            Column(bg, "world2_pillar", x, 1, 15, "world2_pillar_cap");
        foreach (var x in new[] { 4f, 7f, 14f, 16f, 23f, 26f })
            Piece(bg, "world2_chain", x, 16.9f);
        Piece(bg, "world2_niche", 3f, 3f);
        Piece(bg, "world2_niche", 24f, 3f);
        // The liquid lip goes at y 11 because its fall is ten tiles long and so ends at y 1.
        deco.Add("Torchs", 9.5f, 7f, 19.5f, 7f, 10f, 11f, 20f, 11f, 3f, 9f, 27f, 9f)
            .Add("Flags", 5.5f, 15f, 12f, 15f, 18f, 15f, 24.5f, 15f)
            .Add("DemonEyes", 4f, 4.5f, 25f, 4.5f, 5f, 11f, 15f, 9f, 25f, 11f, 13f, 4f, 17f, 4f, 2f, 14f, 28f, 14f, 15f, 13f, 7f, 7f, 23f, 7f)
            .Add("LiquidFlows", 15f, 11f);
    }
}
