/*
 * Dresses the kept Thunder Spire background with demon eyes, an optional storm cloud and one kind
 * of fire bug. Awake in the base class fills the containers and settings through
 * CollectSpawnPoints, and Start uses them, drawing from the seeded generator in a fixed order.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Thunder Spire: demon eyes, a storm cloud in half of the levels, and fire bugs.</summary>
public sealed class BackgroundManagerControllerW3 : BackgroundManagerControllerBase
{
    public ObjectTemplate? demonEyesTemplate;
    public ObjectTemplate? cloudTemplate;
    public ObjectTemplate[] fireBugTemplates = [];

    public Transform? demonEyes;
    public Transform? clouds;
    public Transform? fireBugs;

    /// <summary>Whether this level got its storm cloud.</summary>
    public bool HasCloud { get; private set; }

    private BackgroundControllerW3 settings = null!;

    protected override void CollectSpawnPoints()
    {
        demonEyes = Container("DemonEyes");
        clouds = Container("Clouds");
        fireBugs = Container("FireBugs");
        settings = Settings<BackgroundControllerW3>();
    }

    protected override void Start()
    {
        Spawn(demonEyesTemplate, demonEyes, GetRandomSpawnPoints(demonEyes, settings.minDemonEyesCount, settings.maxDemonEyesCount));
        if (clouds is { ChildCount: > 0 })
        {
            var placeholder = clouds.GetChild(0);
            // Drawn before the template is checked, so a missing cloud template does not shift the
            // draws that follow.
            HasCloud = Random.Range(0, 2) == 0;
            if (HasCloud && cloudTemplate is not null)
                SpawnItem(cloudTemplate, clouds, placeholder.Position, 0);
            // SpawnItem names index 0 with the suffix "_1", and that name is what spares the new
            // cloud here while the placeholders go.
            DestroyPlaceholders(clouds.GetChildren().Where(child => child.Name != cloudTemplate?.Name + "_1"));
        }
        // One template is drawn for the whole swarm, not one per bug.
        if (fireBugTemplates.Length > 0)
            Spawn(fireBugTemplates.GetRandomItem(Random), fireBugs, GetRandomSpawnPoints(fireBugs, settings.minFireBugCount));
    }
}
