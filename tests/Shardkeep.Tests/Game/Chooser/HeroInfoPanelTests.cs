/*
 * Checks the panel beside the carousel: level and attributes of the front hero, the start and
 * reset buttons, and the special power demonstrations with their projectile pools. A test saves
 * the records it needs, opens the chooser and turns a hero to the front, then reads the panel or
 * clicks its buttons. Where saving matters, the records are loaded again through SaveManager, so
 * that what is on disk is compared and not what the panel holds. The last test also follows the
 * save folder, which the developer screen swaps for a copy.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Chooser;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Powers;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Chooser;

[Collection(GameHostCollection.Name)]
public sealed class HeroInfoPanelTests : IDisposable
{
    private readonly HeroChooserScene scene = new();

    public void Dispose() => scene.Dispose();

    private HeroInfoPanelController Info => scene.Info;

    /// <summary>
    /// A null level stands for no saved record: the hero is locked, yet the panel still reads Level
    /// 1. At level 1 the hero can start but has nothing to reset; level 2 is the first that offers
    /// both.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, "Level 1")]
    [InlineData(1, true, false, "Level 1")]
    [InlineData(2, true, true, "Level 2")]
    public void Start_needs_an_unlocked_hero_and_reset_one_of_level_2_or_more(int? savedLevel, bool startable, bool resettable, string levelText)
    {
        // The pattern fails on null, so in that case nothing is saved.
        if (savedLevel is { } level)
            HeroChooserScene.SaveUnlocked(PlayableCharacter.Ranger, level);
        scene.Open();
        // The Ranger stands next to the first hero, one turn to the right.
        scene.Turn(Key.Right);
        Assert.Equal(PlayableCharacter.Ranger, Info.CurrentPlayableCharacter);
        Assert.Equal(startable, Info.startButton!.Interactable);
        // Below level 2 the reset button is switched off altogether, not merely greyed out.
        Assert.Equal(resettable, Info.newCharacterButton!.SceneObject.ActiveSelf);
        Assert.Equal(resettable, Info.newCharacterButton.Interactable);
        Assert.Equal(levelText, Info.selectedHeroLevelText!.Text);
        Assert.Equal(savedLevel is not null, !scene.Hero(PlayableCharacter.Ranger).isLocked);
    }

    [Fact]
    public void Resetting_a_level_5_hero_shows_level_1_and_its_base_attributes_at_once_and_saves_them()
    {
        // At level 5 the record's damage is the base plus 4, which the reset has to undo.
        var saved = HeroChooserScene.SaveUnlocked(PlayableCharacter.Ranger, 5);
        scene.Open();
        scene.Turn(Key.Right);
        Assert.Equal("Level 5", Info.selectedHeroLevelText!.Text);
        Assert.Equal(saved.Damage.ToString(), Info.damage!.Value);

        // A record still held from a game must not leak into the fresh one.
        GameManager.Instance!.PlayerInfo = new PlayerInfo { PlayableCharacter = PlayableCharacter.Ranger, HeroSaveDataInfo = saved };
        // The first click only asks; nothing is reset until the dialog is answered.
        scene.Click(Info.newCharacterButton!);
        var dialog = PromptDialogController.Instance!;
        Assert.True(dialog.IsShowing);
        Assert.Equal(HeroInfoPanelController.RESET_QUESTION, dialog.message!.Text);
        scene.Click(dialog.positiveButton!);

        // Expected values come from the game's own table of base attributes, so the test holds
        // when the balance changes.
        var (damage, health, magic, speed) = PlayerCharacterAttributes.BaseAttributes(PlayableCharacter.Ranger);
        Assert.Equal("Level 1", Info.selectedHeroLevelText.Text);
        Assert.Equal([damage.ToString(), health.ToString(), magic.ToString(), speed.ToString()],
            new[] { Info.damage.Value, Info.health!.Value, Info.magic!.Value, Info.speed!.Value });
        Assert.False(Info.newCharacterButton!.SceneObject.ActiveSelf);
        // The reset takes the levels but not the unlocking, so the hero can start straight away.
        Assert.True(Info.startButton!.Interactable);

        var records = new List<HeroSaveDataInfo>();
        // Loaded into a new list, so the values come from the save and not from the record still
        // held in PlayerInfo.
        SaveManager.LoadCharacters([PlayableCharacter.Ranger], records);
        Assert.False(records[0].IsLocked);
        Assert.Equal((1, damage, health, magic, speed), (records[0].Level, records[0].Damage, records[0].Health, records[0].Magic, records[0].Speed));
    }

    [Fact]
    public void Answering_no_keeps_the_hero()
    {
        HeroChooserScene.SaveUnlocked(PlayableCharacter.Ranger, 5);
        scene.Open();
        scene.Turn(Key.Right);
        scene.Click(Info.newCharacterButton!);
        scene.Click(PromptDialogController.Instance!.negativeButton!);
        Assert.Equal("Level 5", Info.selectedHeroLevelText!.Text);
        var records = new List<HeroSaveDataInfo>();
        SaveManager.LoadCharacters([PlayableCharacter.Ranger], records);
        // Read back from the save, as an unchanged label alone would not show that the record was
        // kept.
        Assert.Equal(5, records[0].Level);
    }

    [Fact]
    public void Hiding_and_showing_the_info_screen_makes_the_five_demonstration_pools_afresh()
    {
        scene.Open();
        // The same panel object serves before and after hiding; only the pools below it are
        // replaced.
        var powers = scene.Powers;
        string[] names =
        [
            SpecialPowerInfoPanelController.SWORD_WAVE_POOL, SpecialPowerInfoPanelController.SHURIKEN_POOL,
            SpecialPowerInfoPanelController.BURNING_SKULL_POOL, SpecialPowerInfoPanelController.ELEMENTAL_BALL_POOL,
            SpecialPowerInfoPanelController.MONSTER_PROJECTILE_POOL,
        ];
        // Kept as an array, so that the old containers can be examined after they have been
        // destroyed and compared with the new ones.
        var first = names.Select(name => powers.SceneObject.FindChild(name)).ToArray();
        Assert.All(first, container => Assert.Equal(SpecialPowerInfoPanelController.POOL_SIZE, container!.Transform.ChildCount));

        scene.Screens.GaugesStatus = GaugesStatus.MainMenu;
        scene.Step();
        Assert.All(first, container => Assert.True(container!.IsDestroyed));
        // The panel must also let go of its pooler, or it would go on holding destroyed
        // projectiles.
        Assert.Null(powers.SwordWavePooler);

        scene.Open();
        var second = names.Select(name => powers.SceneObject.FindChild(name)).ToArray();
        Assert.All(second, container => Assert.Equal(SpecialPowerInfoPanelController.POOL_SIZE, container!.Transform.ChildCount));
        // The right number of children is not enough: none of the new containers may be one of the
        // old.
        Assert.All(second, container => Assert.DoesNotContain(container, first));
    }

    [Theory]
    [InlineData(PlayableCharacter.Knight, typeof(Shardkeep.Game.Heroes.Projectiles.SwordWaveProjectileController))]
    [InlineData(PlayableCharacter.Ranger, typeof(Shardkeep.Game.Heroes.Projectiles.NinjaShurikenController))]
    [InlineData(PlayableCharacter.Wizard, typeof(Shardkeep.Game.Heroes.Projectiles.WizardElementalBallController))]
    [InlineData(PlayableCharacter.Necromancer, typeof(Shardkeep.Game.Heroes.Projectiles.NecromancerBurningSkullController))]
    [InlineData(PlayableCharacter.Warrior, typeof(Shardkeep.Game.Heroes.Projectiles.WarriorMonsterProjectileController))]
    public void The_front_heros_panel_alone_shows_and_launches_its_real_projectiles_through_the_window(PlayableCharacter hero, Type projectile)
    {
        scene.Open();
        // Turns until the hero is in front, from no turn for the Knight to four for the Warrior.
        // The loop has no limit, so a hero added to the data must be in the carousel.
        while (scene.Switcher.SelectedHeroInfo!.playableCharacter != hero)
            scene.Turn(Key.Right);
        var panels = Info.playableCharacterSpecialPowerInfoPanelItemList;
        // Compares both ways: the front hero's panel is on and the others are off.
        Assert.All(panels, item => Assert.Equal(item.playableCharacter == hero, item.specialPowerInfoPanel.ActiveSelf));

        var panel = panels.Single(item => item.playableCharacter == hero).specialPowerInfoPanel.GetComponent<SpecialInfoPanelController>()!;
        // Launches come in the panel's own time, so the test waits for the first and gives up
        // after the limit of 60.
        scene.Game.StepUntil(() => panel.LaunchCount > 0, 60, "a launch");
        var flying = new List<Shardkeep.Game.Heroes.Projectiles.PlayerProjectileController>();
        // Inactive objects are left out, so projectiles resting in their pool are not collected.
        scene.Powers.SceneObject.GetComponentsInChildren(flying, includeInactive: false);
        // Heroes turned past on the way may still have theirs in the air.
        var thrown = Assert.Single(flying, p => p.IsThrown && p.Owner == panel.SceneObject);
        // IsType wants the exact class; a subclass or the common base would fail.
        Assert.IsType(projectile, thrown);
        var renderers = new List<Shardkeep.Engine.Drawing.Renderer>();
        thrown.SceneObject.GetComponentsInChildren(renderers);
        // Parts of the projectile, child objects included, must use the panel's view and the UI
        // layer; one left in the world's view would be drawn outside the window.
        Assert.All(renderers, r => Assert.Same(scene.Powers.View, r.View));
        Assert.All(renderers, r => Assert.Equal(SortingLayerNames.UI, r.SortingLayerName));
        Assert.True(thrown.Body!.Velocity.X > 0f);
    }

    [Fact]
    public void The_hero_info_screen_shows_a_level_3_ranger_without_touching_the_players_own_records()
    {
        // Noted first, because opening the developer screen points SaveManager at another folder.
        var ownFolder = SaveManager.DataDirectory!;
        DeveloperScreens.Pending = "hero-info";
        DeveloperScreens.OpenPending();
        // The screen turns to the Ranger by itself, so the wait ends only when the turn is over as
        // well.
        scene.Game.StepUntil(() => Info.CurrentPlayableCharacter == PlayableCharacter.Ranger && !scene.Switcher.IsSwitching, 60, "the Ranger at the front");
        Assert.Equal("Level " + HeroChooserPreview.PREVIEW_LEVEL, Info.selectedHeroLevelText!.Text);
        Assert.True(Info.newCharacterButton!.SceneObject.ActiveInHierarchy);
        var copy = SaveManager.DataDirectory!;
        Assert.NotEqual(ownFolder, copy);
        // The preview's record is written to a real save file in the copy, so the chooser loads it
        // as it would any other.
        Assert.True(File.Exists(Path.Combine(copy, SaveManager.SAVE_FILE_NAME)));

        // Pointing SaveManager back at the player's folder lets the next load show that the Ranger
        // is still locked there.
        SaveManager.DataDirectory = ownFolder;
        var records = new List<HeroSaveDataInfo>();
        SaveManager.LoadCharacters([PlayableCharacter.Ranger], records);
        Assert.True(records[0].IsLocked);
        // The throwaway copy goes with the game.
        scene.Game.Host.Dispose();
        // The copy has to go even though DataDirectory no longer points to it.
        Assert.False(Directory.Exists(copy), $"{copy} was left behind");
    }
}
