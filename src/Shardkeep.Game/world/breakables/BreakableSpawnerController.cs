using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.World.Breakables;

/// <summary>
/// A group of breakables: at creation it picks one of its layouts with the level's seeded generator,
/// puts a breakable drawn from <see cref="breakableTemplates"/> at each position of that layout (beside
/// itself, under its parent), and removes itself. The same seed gives the same groups.
/// </summary>
public sealed class BreakableSpawnerController : CustomBehaviour
{
    /// <summary>Its children are the alternative layouts; each layout's children are positions.</summary>
    public Transform? templates;

    public ObjectTemplate[] breakableTemplates = [];

    /// <summary>Each new breakable takes the sorting order of its position's sprite renderer.</summary>
    public bool applySortingOrder;

    /// <summary>The generator; the level manager's when not set.</summary>
    public ImRandom? random;

    /// <summary>The breakables the spawner made.</summary>
    public List<SceneObject> Spawned { get; } = [];

    protected override void Awake() => PickRandomTemplate();

    public void PickRandomTemplate()
    {
        var generator = random ?? LevelManager.Instance?.Random ?? new ImRandom(RandomStreams.DROPS);
        if (templates is { ChildCount: > 0 } layouts && breakableTemplates.Length > 0)
        {
            var layout = layouts.GetRandomChild(generator);
            var parent = Transform.Parent;
            for (var i = 0; i < layout.ChildCount; i++)
            {
                var position = layout.GetChild(i);
                var template = breakableTemplates.GetRandomItem(generator);
                var breakable = Host!.Graph.Instantiate(template, position.Position, 0f, parent);
                if (applySortingOrder && position.SceneObject.GetComponent<SpriteRenderer>() is { } marker &&
                    breakable.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } renderer)
                {
                    renderer.SortingOrder = marker.SortingOrder;
                }
                Spawned.Add(breakable);
            }
        }
        Destroy(SceneObject);
    }
}
