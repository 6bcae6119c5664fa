using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>
/// Dresses a level behind the arena: keeps one of the alternative backgrounds under "Backgrounds"
/// and turns the placeholders of its "Decorations" containers into animated decorations. Every choice
/// comes from the level's seeded generator, so a seed always gives the same dressing.
/// </summary>
public abstract class BackgroundManagerControllerBase : CustomBehaviour
{
    public const string BACKGROUNDS = "Backgrounds";
    public const string DECORATIONS = "Decorations";
    public const string BACKGROUND_DETAILS = "BackgroundDetails";
    public const string TILE_MAP_PLATFORM_TAG = "TileMapPlatform";

    public ObjectTemplate? backgroundDetailsTemplate;

    /// <summary>Whether the arena has side walls; level construction reads it to end the platforms.</summary>
    public bool isSideWallsExist = true;

    public Transform? background;
    public Transform? decorations;

    /// <summary>The level's seeded generator; set before the manager joins the scene.</summary>
    public ImRandom? random;

    protected ImRandom Random => random ??= new ImRandom(RandomStreams.BACKGROUNDS);

    protected override void Awake()
    {
        SetBackgroundDetails();
        PickRandomBackground();
        PickDecorations();
        CollectSpawnPoints();
    }

    protected abstract void CollectSpawnPoints();

    public void SetBackgroundDetails()
    {
        var graph = SceneObject.Graph!;
        if (graph.FindWithTag(TILE_MAP_PLATFORM_TAG)?.Transform.Parent is { } platformParent)
        {
            foreach (var child in platformParent.GetChildren())
            {
                if (child.Name == BACKGROUND_DETAILS)
                    graph.DestroyImmediate(child.SceneObject);
            }
        }
        if (backgroundDetailsTemplate is null)
            return;
        var details = backgroundDetailsTemplate.Build();
        var local = details.Transform.LocalPosition;
        details.Name = BACKGROUND_DETAILS;
        details.Transform.SetParent(Transform, worldPositionStays: false);
        details.Transform.LocalPosition = local;
    }

    public void PickRandomBackground()
    {
        var backgrounds = SceneObject.FindChild(BACKGROUNDS)?.Transform
            ?? throw new InvalidOperationException($"{SceneObject} has no '{BACKGROUNDS}' child");
        var kept = backgrounds.GetRandomChild(Random);
        kept.SceneObject.SetActive(true);
        foreach (var child in backgrounds.GetChildren())
        {
            if (child != kept)
                SceneObject.Graph!.DestroyImmediate(child.SceneObject);
        }
        background = kept;
    }

    public void PickDecorations() =>
        decorations = background?.SceneObject.FindChild(DECORATIONS)?.Transform
            ?? throw new InvalidOperationException($"background {background?.Name} has no '{DECORATIONS}' child");

    /// <summary>A container under the kept background's decorations, or null when this background has none.</summary>
    protected Transform? Container(string name) => decorations?.SceneObject.FindChild(name)?.Transform;

    /// <summary>
    /// Picks between <paramref name="minCount"/> and the upper bound (exclusive) placeholders at random,
    /// returns their positions in picking order and destroys every placeholder of the container.
    /// </summary>
    public List<Vector2> GetRandomSpawnPoints(Transform? container, int minCount, int? maxCount = null)
    {
        var points = new List<Vector2>();
        if (container is null)
            return points;
        var candidates = container.GetChildren().ToList();
        var upper = maxCount is { } max ? Math.Min(candidates.Count, max) : candidates.Count;
        var count = Math.Min(minCount == upper ? minCount : Random.Range(minCount, upper), candidates.Count);
        for (var i = 0; i < count; i++)
        {
            var picked = candidates[Random.Range(0, candidates.Count)];
            candidates.Remove(picked);
            points.Add(picked.Position);
            SceneObject.Graph!.DestroyImmediate(picked.SceneObject);
        }
        DestroyPlaceholders(candidates);
        return points;
    }

    /// <summary>Positions of every placeholder of the container, which are destroyed.</summary>
    protected List<Vector2> TakeAllSpawnPoints(Transform? container)
    {
        var points = new List<Vector2>();
        if (container is null)
            return points;
        var placeholders = container.GetChildren();
        foreach (var placeholder in placeholders)
            points.Add(placeholder.Position);
        DestroyPlaceholders(placeholders);
        return points;
    }

    protected void DestroyPlaceholders(IEnumerable<Transform> placeholders)
    {
        foreach (var placeholder in placeholders)
            SceneObject.Graph!.DestroyImmediate(placeholder.SceneObject);
    }

    public void Spawn(ObjectTemplate? template, Transform? container, IReadOnlyList<Vector2> positions)
    {
        if (template is null || container is null)
            return;
        for (var i = 0; i < positions.Count; i++)
            SpawnItem(template, container, positions[i], i);
    }

    public void Spawn(ObjectTemplate? template, Transform? container, IReadOnlyList<Transform> placeholders)
    {
        var positions = new List<Vector2>(placeholders.Count);
        foreach (var placeholder in placeholders)
            positions.Add(placeholder.Position);
        Spawn(template, container, positions);
    }

    public SceneObject SpawnItem(ObjectTemplate template, Transform container, Vector2 position, int index)
    {
        var item = SceneObject.Graph!.Instantiate(template, position, 0f, container);
        item.Name = template.Name + "_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var animators = new List<DecorationAnimator>();
        item.GetComponentsInChildren(animators);
        foreach (var animator in animators)
            animator.SetFrame(index);
        return item;
    }

    /// <summary>The count settings on the kept background.</summary>
    protected T Settings<T>() where T : class =>
        background?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"background {background?.Name} has no {typeof(T).Name}");
}
