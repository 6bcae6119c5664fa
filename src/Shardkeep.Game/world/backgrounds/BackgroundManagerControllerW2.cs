/*
 * Dresses the kept Drowned Crypt background. CollectSpawnPoints, called at the end of the base
 * class's Awake, caches containers and settings, and Start then spawns torches, flags, demon eyes
 * and liquid falls in a fixed order that the seeded draws depend on.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Drowned Crypt: wall torches of two kinds, banners, demon eyes and a liquid fall.</summary>
public sealed class BackgroundManagerControllerW2 : BackgroundManagerControllerBase
{
    public ObjectTemplate? torchTemplate;
    public ObjectTemplate? torchW2Template;
    public ObjectTemplate[] flagTemplates = [];
    public ObjectTemplate? demonEyesTemplate;
    public ObjectTemplate? liquidFlowEffectTemplate;

    public Transform? torchs;
    public Transform? torchsW2;
    public Transform? flags;
    public Transform? demonEyes;
    public Transform? liquidFlowEffects;

    private BackgroundControllerW2 settings = null!;

    protected override void CollectSpawnPoints()
    {
        torchs = Container("Torchs");
        torchsW2 = Container("TorchsW2");
        flags = Container("Flags");
        demonEyes = Container("DemonEyes");
        liquidFlowEffects = Container("LiquidFlows");
        settings = Settings<BackgroundControllerW2>();
    }

    protected override void Start()
    {
        // Only one torch kind is spawned: TorchsW2 is used just when the background has no Torchs
        // container, as in FloodedArch.
        if (torchs is not null)
            Spawn(torchTemplate, torchs, GetRandomSpawnPoints(torchs, settings.minTorchCount));
        else
            Spawn(torchW2Template, torchsW2, GetRandomSpawnPoints(torchsW2, settings.minTorchW2Count));
        if (flags is not null)
        {
            var points = TakeAllSpawnPoints(flags);
            // Each flag draws its own template, so colours can mix; i sets its name and starting
            // frame. With no templates the loop ends at once, though the placeholders are already
            // gone.
            for (var i = 0; i < points.Count && flagTemplates.Length > 0; i++)
                SpawnItem(flagTemplates.GetRandomItem(Random), flags, points[i], i);
        }
        Spawn(demonEyesTemplate, demonEyes, GetRandomSpawnPoints(demonEyes, settings.minDemonEyesCount, settings.maxDemonEyesCount));
        // The child test avoids asking for a random count from an empty container. With a single
        // placeholder, a minimum of 1 always gives a fall and a minimum of 0 never does, since the
        // upper bound is exclusive.
        if (liquidFlowEffects is { ChildCount: > 0 })
            Spawn(liquidFlowEffectTemplate, liquidFlowEffects, GetRandomSpawnPoints(liquidFlowEffects, settings.minLiquidFlowCount, settings.maxLiquidFlowCount));
    }
}
