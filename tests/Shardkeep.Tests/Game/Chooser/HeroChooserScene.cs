using Shardkeep.Engine.Input;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Chooser;
using Shardkeep.Game.Ui.Powers;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Chooser;

/// <summary>The whole game at the main menu, with hero records of our choosing, opening the hero chooser.</summary>
public sealed class HeroChooserScene : IDisposable
{
    /// <summary>Frames of one turn of the platform, with a frame to spare.</summary>
    public const int TURN_FRAMES = 16;

    public HeroChooserScene()
    {
        Game = new GameTestHost("MainMenu");
        Game.Step();
    }

    public GameTestHost Game { get; }
    public long Frame => Game.Frame;
    public ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    public HeroChooserMenuController Chooser => Screens.heroChooserMenu!.GetComponent<HeroChooserMenuController>()!;
    public HeroSwitcherSystemController Switcher => Chooser.switcherSystem!;
    public HeroInfoPanelController Info => Chooser.heroInfoPanel!;
    public SpecialPowerInfoPanelController Powers => Info.SceneObject.GetComponentInChildren<SpecialPowerInfoPanelController>(includeInactive: true)!;
    public SelectableHeroController Hero(PlayableCharacter hero) => Array.Find(Switcher.heroes, h => h.playableCharacter == hero)!;

    /// <summary>Writes an unlocked record of <paramref name="hero"/> at <paramref name="level"/>, its attributes raised by the levels gained.</summary>
    public static HeroSaveDataInfo SaveUnlocked(PlayableCharacter hero, int level)
    {
        var record = new HeroSaveDataInfo(hero) { IsLocked = false, Level = level };
        record.Damage += level - 1;
        Assert.True(SaveManager.SaveCharacter(record));
        return record;
    }

    /// <summary>Shows the chooser and steps until its carousel is up and past its first frame.</summary>
    public void Open()
    {
        Screens.GaugesStatus = GaugesStatus.HeroChooserMenu;
        Step(2);
        Assert.True(Switcher.PlayerIndexSet);
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A key tap, then a frame with it up.</summary>
    public void Tap(Key key)
    {
        Game.Input.TapKey(key, Frame + 1);
        Step(2);
    }

    /// <summary>Turns the platform one hero with a key and waits for the turn to end.</summary>
    public void Turn(Key key)
    {
        Tap(key);
        Step(TURN_FRAMES);
        Assert.False(Switcher.IsSwitching);
    }

    public void Click(UiSelectable target)
    {
        Game.Host.Ui.RefreshLayout();
        var rect = target.Rect;
        ClickAt(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
    }

    /// <summary>A click on the middle of a figure.</summary>
    public void ClickHero(PlayableCharacter hero) => ClickAt(Switcher.FigureCenter(Array.IndexOf(Switcher.heroes, Hero(hero))));

    public void ClickAt(System.Numerics.Vector2 point)
    {
        Game.Input.MoveMouse(point, Frame + 1, Frame + 1).HoldMouse(point, Frame + 2, Frame + 2).MoveMouse(point, Frame + 3, Frame + 3);
        Step(3);
    }

    public void Dispose() => Game.Dispose();
}
