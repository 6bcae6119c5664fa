using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.World.Breakables;

/// <summary>
/// The surprise box, on the box's child object: it lives 10 s (blinking at the end), and the first hit
/// bursts it open and releases one item drawn by weight from <see cref="surpriseItems"/>.
/// </summary>
public sealed class SurpriseBoxController : ConsumableController
{
    /// <summary>Game seconds an unopened box stays.</summary>
    public const float LIFETIME = 10f;

    /// <summary>Game seconds the burst effect stays.</summary>
    public const float EXPLOSION_LIFETIME = 5f;

    /// <summary>One item the box may release, with its weight.</summary>
    public sealed class SurpriseItem
    {
        public ObjectTemplate? supriseItem;
        public float spawnProbability;

        public SurpriseItem()
        {
        }

        public SurpriseItem(ObjectTemplate? item, float probability)
        {
            supriseItem = item;
            spawnProbability = probability;
        }
    }

    public List<SurpriseItem> surpriseItems = [];
    public ObjectTemplate? surpriseBoxExplosionTemplate;
    public SurpriseItem? selectedSurpriseItem;
    public float totalProbablityRange;

    /// <summary>True once hit and burst open.</summary>
    public bool IsOpened { get; private set; }

    /// <summary>The item released by the burst, if any.</summary>
    public SceneObject? ReleasedItem { get; private set; }

    /// <summary>The creation hook: only the renderers; the lifetime starts before the first frame.</summary>
    protected override void Awake() => CollectSpriteRenderers();

    protected override void Start()
    {
        duration = LIFETIME;
        StartBlinkAndDestroyTask();
        if (Transform.Parent is { } parent)
            Destroy(parent.SceneObject, LIFETIME);
    }

    protected override void OnTriggerEnter(Collider other) => Open();

    /// <summary>Bursts the box as a hit does: the drawn item and the burst effect appear where it stood.</summary>
    public void Open()
    {
        if (IsOpened)
            return;
        IsOpened = true;
        SelectRandomItem();
        SoundFxManager.Instance?.PlayBreakableBreak(1f);
        StopAllTasks();
        var graph = Host!.Graph;
        var position = Transform.Position;
        if (surpriseBoxExplosionTemplate is not null)
        {
            var burst = graph.Instantiate(surpriseBoxExplosionTemplate, position, 0f);
            graph.Destroy(burst, EXPLOSION_LIFETIME);
        }
        if (selectedSurpriseItem?.supriseItem is { } item)
            ReleasedItem = graph.Instantiate(item, position, 0f);
        if (!isDestroyed)
            Destroy();
    }

    /// <summary>Once only: removes the box's parent object (the whole box).</summary>
    public override void Destroy()
    {
        if (isDestroyed)
            return;
        isDestroyed = true;
        Destroy(Transform.Parent?.SceneObject ?? SceneObject);
    }

    /// <summary>Draws one item: r uniform in [0, total of the weights), the first item whose running sum exceeds r.</summary>
    public void SelectRandomItem()
    {
        foreach (var item in surpriseItems)
            totalProbablityRange += item.spawnProbability;
        var r = Host!.Random.Stream(Core.RandomStreams.DROPS).Range(0f, totalProbablityRange);
        var sum = 0f;
        foreach (var item in surpriseItems)
        {
            sum += item.spawnProbability;
            if (r < sum)
            {
                selectedSurpriseItem = item;
                return;
            }
        }
    }
}
