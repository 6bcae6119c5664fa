using System.Numerics;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

/// <summary>
/// The game on the main menu with the HUD's objects at hand, and a way to put a hero in play with
/// items in its slots. Input goes through the scripted source: keys, and the mouse on a selectable.
/// </summary>
internal sealed class HudScene : IDisposable
{
    /// <param name="drawPixels">For tests that read the drawn frame.</param>
    public HudScene(bool drawPixels = false)
    {
        Game = new GameTestHost(nameof(Level.MainMenu), drawPixels: drawPixels);
        Game.Step(2);
        // Otherwise opening the options shows the tutorial note.
        GamePlayObserver.Instance!.IsTutorialPlayed = true;
    }

    public GameTestHost Game { get; }
    public ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    public PlayerGaugesController Gauges => Screens.GetComponentInChildren<PlayerGaugesController>(includeInactive: true)!;
    public TouchItemStateController Touch => TouchItemStateController.Instance!;
    public StatsPanelController Panel => Gauges.statsPanelController!;
    public IReadOnlyList<GaugeInventorySlotItemController> Slots => Gauges.gaugeSlotItemControllers;
    public InventoryManager Inventory => InventoryManager.Instance!;
    public HudHero? Hero { get; private set; }
    public long Frame => Game.Frame;

    /// <summary>A hero of the given class in play, kept across scene loads like a real one; the HUD on.</summary>
    public HudHero StartPlay(PlayableCharacter character = PlayableCharacter.Knight)
    {
        var manager = GameManager.Instance!;
        manager.PlayerInfo = new PlayerInfo { PlayableCharacter = character };
        var root = Game.Host.Graph.Create("HeroRoot");
        Game.Host.Graph.KeepAcrossSceneLoads(root);
        Hero = root.CreateChild("Player").AddComponent<HudHero>();
        manager.PlayerInfo.PlayerController = Hero;
        Screens.GaugesStatus = GaugesStatus.InGame;
        Game.Step();
        return Hero;
    }

    public static WeaponInventoryItem Weapon(WeaponItemType type, int quantity, Element element = Element.None) =>
        new() { weaponType = type, weaponElement = element, quantity = quantity };

    public static GenericInventoryItem Potion(int quantity, float coolDown = 2f) =>
        new() { itemType = GenericItemType.HealthPotion, quantity = quantity, maxQuantity = 5, coolDown = coolDown };

    /// <summary>Puts items straight into the slots, in order (null leaves a slot empty).</summary>
    public void Fill(params InventoryItem?[] items)
    {
        for (var i = 0; i < items.Length; i++)
            Inventory.InventorySlots[i].InventoryItem = items[i];
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Tap(Key key)
    {
        Game.Input.TapKey(key, Frame + 1);
        Step(2);
    }

    public static Vector2 CentreOf(UiSelectable target) => new(target.Rect.X + target.Rect.Width / 2, target.Rect.Y + target.Rect.Height / 2);

    /// <summary>Moves the mouse over the selectable, presses it for <paramref name="holdFrames"/> frames, and lets go over it.</summary>
    public void Click(UiSelectable target, int holdFrames = 1)
    {
        Game.Host.Ui.RefreshLayout();
        var point = CentreOf(target);
        Game.Input.MoveMouse(point, Frame + 1, Frame + 1)
            .HoldMouse(point, Frame + 2, Frame + 1 + holdFrames)
            .MoveMouse(point, Frame + 2 + holdFrames, Frame + 2 + holdFrames);
        Step(2 + holdFrames);
    }

    public void Dispose()
    {
        GameManager.Instance?.PlayerInfo?.PlayerController = null;
        Game.Dispose();
    }
}
