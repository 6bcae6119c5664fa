using System.Numerics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.World.Throwables;

namespace Shardkeep.Game.Sandbox;

/// <summary>
/// Shows the game's pooled pieces in the sandbox: a burst of coins when the scene starts, picked up
/// again a few seconds later, and every <see cref="interval"/> seconds a weapon thrown from here, left
/// and right in turn, through the weapons in every element. The fire bomb is left out: its burning
/// patch lives on timed tasks, which allocate, and the sandbox's steady state must not.
/// </summary>
public sealed class SandboxThrower : CustomBehaviour
{
    private static readonly WeaponItemType[] Weapons =
    [
        WeaponItemType.Sword, WeaponItemType.Axe, WeaponItemType.Spear,
        WeaponItemType.Sickle, WeaponItemType.Shuriken, WeaponItemType.Sledgehammer,
    ];

    private static readonly Element[] Elements = [Element.None, Element.Fire, Element.Ice];

    public float interval = 1f;
    public int coinsAtStart = 38;
    public Vector2 coinSpot = new(20f, 1.6f);

    /// <summary>Game seconds the coins lie before they are picked up.</summary>
    public float coinPickupDelay = 4f;

    private readonly List<CoinController> coins = [];
    private float timer;
    private float age;
    private int thrown;

    protected override void Start()
    {
        CoinDropper.Drop(coinsAtStart, coinSpot);
        if (GameManager.Instance is not { } manager)
            return;
        Collect(manager.CoinPoolSmall);
        Collect(manager.CoinPoolMedium);
        Collect(manager.CoinPoolLarge);
    }

    protected override void Update()
    {
        var step = Host!.Time.DeltaTime;
        if (coins.Count > 0 && (age += step) >= coinPickupDelay)
        {
            foreach (var coin in coins)
                coin.PickUp();
            coins.Clear();
        }
        timer += step;
        if (timer < interval)
            return;
        timer -= interval;
        ThrowNext();
    }

    private void Collect(ObjectPooler? pool)
    {
        if (pool?.Container is not { } container)
            return;
        var found = new List<CoinController>();
        container.GetComponentsInChildren(found, includeInactive: true);
        foreach (var coin in found)
        {
            if (coin.SceneObject.ActiveSelf)
                coins.Add(coin);
        }
    }

    private void ThrowNext()
    {
        var type = Weapons[thrown % Weapons.Length];
        var element = Elements[thrown / Weapons.Length % Elements.Length];
        var direction = thrown % 2 == 0 ? Direction.Right : Direction.Left;
        thrown++;
        if (GameManager.Instance?.ThrowablePoolManager.objectPoolerDict.TryGetValue(type, out var pool) != true)
            return;
        var info = pool!.Pull();
        info.SceneObject.Transform.Position = Transform.Position;
        if (info.SceneObject.GetComponent<ThrowableController>() is { } weapon)
        {
            weapon.Owner = SceneObject;
            weapon.Throw(direction, 1f, element);
        }
    }
}
