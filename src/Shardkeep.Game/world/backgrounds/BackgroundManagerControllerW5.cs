/*
 * Dresses the kept Hellgate background. CollectSpawnPoints caches containers and settings at the
 * end of the base class's Awake, and Start then fills a random part of the eye placeholders and
 * all of the fire ones, and adds two set pieces that have no placeholders.
 */
using System.Numerics;
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Hellgate: demon eyes, ground fires, the giant skull pair and the meteor shower.</summary>
public sealed class BackgroundManagerControllerW5 : BackgroundManagerControllerBase
{
    public ObjectTemplate? demonEyesTemplate;
    public ObjectTemplate? bigSkullsTemplate;
    public ObjectTemplate? meteorEffectTemplate;
    public ObjectTemplate? fireTemplate;

    public Transform? demonEyes;
    public Transform? fires;

    private BackgroundControllerW5 settings = null!;

    protected override void CollectSpawnPoints()
    {
        demonEyes = Container("DemonEyes");
        fires = Container("GroundFires");
        settings = Settings<BackgroundControllerW5>();
    }

    protected override void Start()
    {
        Spawn(demonEyesTemplate, demonEyes, GetRandomSpawnPoints(demonEyes, settings.minDemonEyesCount, settings.maxDemonEyesCount));
        if (fireTemplate is not null && fires is not null)
            Spawn(fireTemplate, fires, TakeAllSpawnPoints(fires));
        // The skulls are placed two units above the manager, the meteor effect at the origin. Both
        // are parented to the kept background and bypass SpawnItem, so they get no numbered name
        // or starting frame.
        if (bigSkullsTemplate is not null)
            SceneObject.Graph!.Instantiate(bigSkullsTemplate, Transform.Position + new Vector2(0f, 2f), 0f, background);
        if (meteorEffectTemplate is not null)
            SceneObject.Graph!.Instantiate(meteorEffectTemplate, Vector2.Zero, 0f, background);
    }
}
