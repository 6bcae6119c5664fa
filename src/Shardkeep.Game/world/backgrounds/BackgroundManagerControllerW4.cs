/*
 * Lights the kept Ember Depths background by replacing each placeholder with a fire of its
 * container's kind. The base class calls CollectSpawnPoints at the end of Awake, and Start then
 * spawns from the cached containers. It makes no random draws and reads no count settings, so
 * after the background is chosen the fires follow from the layout alone.
 */
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Ember Depths: five kinds of fire, each burning at every placeholder of its container.</summary>
public sealed class BackgroundManagerControllerW4 : BackgroundManagerControllerBase
{
    public ObjectTemplate? fire1Template;
    public ObjectTemplate? fire2Template;
    public ObjectTemplate? fire3Template;
    public ObjectTemplate? fire4Template;
    public ObjectTemplate? fire5Template;

    public Transform? fires1;
    public Transform? fires2;
    public Transform? fires3;
    public Transform? fires4;
    public Transform? fires5;

    protected override void CollectSpawnPoints()
    {
        // The number in the container name pairs it with the template of the same number in Start.
        fires1 = Container("Fires_1");
        fires2 = Container("Fires_2");
        fires3 = Container("Fires_3");
        fires4 = Container("Fires_4");
        fires5 = Container("Fires_5");
    }

    protected override void Start()
    {
        Spawn(fire1Template, fires1, TakeAllSpawnPoints(fires1));
        Spawn(fire2Template, fires2, TakeAllSpawnPoints(fires2));
        Spawn(fire3Template, fires3, TakeAllSpawnPoints(fires3));
        Spawn(fire4Template, fires4, TakeAllSpawnPoints(fires4));
        Spawn(fire5Template, fires5, TakeAllSpawnPoints(fires5));
    }
}
