/*
 * Runs whole games with the built-in player at the keys and checks what comes of it: kills, fed
 * crystals, wins, level-ups, shopping, items used and menus passed. A test makes a GameTestHost
 * with a fixed seed, attaches an AutoplayPilot as the input source, often a RunRecorder to watch,
 * then steps frames until a condition holds or a budget runs out. The conditions read the game's
 * static instances, often with null checks, because a run begins in the menus. Those instances are
 * shared by the process, so the class belongs to the game host collection, whose classes xUnit
 * does not run side by side.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Persistence;
using Shardkeep.Game.Autoplay;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Persistence;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Autoplay;

/// <summary>The built-in player in real games: only its keys move the hero.</summary>
[Collection(GameHostCollection.Name)]
public sealed class AutoplayRunTests
{
    [Theory]
    [InlineData(PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Ranger)]
    [InlineData(PlayableCharacter.Wizard)]
    [InlineData(PlayableCharacter.Necromancer)]
    [InlineData(PlayableCharacter.Warrior)]
    public void Each_hero_kills_enemies_and_feeds_their_souls_to_a_crystal(PlayableCharacter hero)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 7, configure: options => options with { StartWorldIndex = 0, StartHero = hero });
        var pilot = AutoplayPilot.Attach(game.Host, 7);
        var recorder = RunRecorder.Attach(game.Host);
        // The game must read its keys from the pilot, or the held keys asked about below would say
        // nothing about what moves the hero.
        Assert.Same(pilot.Input, game.Host.Input.Source);
        var fed = false;
        // The kill and the feeding may come on different frames, so fed stays set once the feed
        // key is held while the soul transfer effect plays. The run ends when both have happened,
        // in either order.
        game.StepUntil(() =>
        {
            // Fed with souls: the feed key is down, the crystal's charge rose and the souls went down.
            if (GameManager.Instance?.PlayerInfo?.PlayerController is { } player && pilot.Input.IsHeld(pilot.FeedKey) && player.SoulTransferEffect?.ParticleSystem is { IsPlaying: true })
                fed = true;
            return fed && recorder.EnemiesKilled > 0;
        }, 2400, $"the {hero} killing an enemy and feeding its souls");
        Assert.Equal(1, recorder.Levels[0].World);
        Assert.Equal(1, recorder.Levels[0].Level);
    }

    [Fact]
    public void With_the_players_own_keys_it_plays_with_those_keys()
    {
        var data = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var settings = new TaggedValueWriter(Path.Combine(data, SaveManager.SETTINGS_FILE_NAME));
            settings.Write(SaveManager.VERSION_TAG, "1.7.0.0");
            (string Control, string Keys)[] own =
                [(GameControls.MOVE_LEFT, "Y"), (GameControls.MOVE_RIGHT, "U"), (ControllerActions.JUMP, "I"), (ControllerActions.ATTACK, "O"), (ControllerActions.HEAL_LIGHT_STONE, "N")];
            foreach (var (control, keys) in own)
                settings.Write(SaveManager.KEYS_TAG_PREFIX + control, keys);
            // The file must be complete before the game is made on this folder, as the key
            // bindings are part of its settings.
            settings.Commit();
            using var game = new GameTestHost(nameof(Level.MainMenu), seed: 7, configure: options => options with { StartWorldIndex = 0, StartHero = PlayableCharacter.Knight, DataDirectory = data });
            var pilot = AutoplayPilot.Attach(game.Host, 7);
            var recorder = RunRecorder.Attach(game.Host);
            Key[] defaults = [Key.Left, Key.Right, Key.Space, Key.J, Key.Down];
            var fed = false;
            game.StepUntil(() =>
            {
                // Tested at each poll and not just at the end, so one frame with a default key
                // down fails the test.
                Assert.DoesNotContain(defaults, pilot.Input.IsHeld);
                if (GameManager.Instance?.PlayerInfo?.PlayerController is { } player && pilot.Input.IsHeld(Key.N) && player.SoulTransferEffect?.ParticleSystem is { IsPlaying: true })
                    fed = true;
                return fed && recorder.EnemiesKilled > 0;
            }, 2400, "the Knight killing an enemy and feeding its souls with the player's keys");
        }
        finally
        {
            // The game is declared inside the try, so it is disposed before its folder is deleted,
            // also when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Frames from the main menu to the first level's outcome: the slowest hero (the Necromancer) wins about 2440 frames into the level.</summary>
    public const int FIRST_LEVEL_WIN_BUDGET = 3000;

    [Theory]
    [InlineData(PlayableCharacter.Knight)]
    [InlineData(PlayableCharacter.Ranger)]
    [InlineData(PlayableCharacter.Wizard)]
    [InlineData(PlayableCharacter.Necromancer)]
    [InlineData(PlayableCharacter.Warrior)]
    public void Each_hero_wins_the_first_level_of_the_first_world(PlayableCharacter hero)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 2, configure: options => options with { StartWorldIndex = 0, StartHero = hero });
        AutoplayPilot.Attach(game.Host, 2);
        var recorder = RunRecorder.Attach(game.Host);
        // Any outcome ends the wait, so a lost level shows up below as the wrong outcome and not
        // as a run out of frames. The count is tested first because the list is empty until a
        // level begins.
        game.StepUntil(() => recorder.Levels.Count > 0 && recorder.Levels[0].Outcome is not null, FIRST_LEVEL_WIN_BUDGET, $"the {hero} finishing the first level");
        var first = recorder.Levels[0];
        Assert.Equal((1, 1, LevelOutcome.Won), (first.World, first.Level, first.Outcome));
        Assert.Equal((0, 0), (recorder.Errors, recorder.Exceptions));
    }

    /// <summary>Frames to the single-column level's outcome: these seeds win it in about 2170 to 2700.</summary>
    public const int SINGLE_COLUMN_WIN_BUDGET = 3000;

    /// <summary>
    /// The one-crystal arena whose crystal stands on a ledge reached only the long way round: a
    /// straight jump at it is caught by the platform above the hero. The player once ran that jump
    /// again and again while the demons broke the crystal; now it gives up a move that keeps
    /// failing, goes round, and saves the crystal in time.
    /// </summary>

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(12)]
    public void The_knight_wins_the_arena_whose_crystal_is_reached_the_long_way_round(int seed)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: seed,
            configure: options => options with { StartWorldIndex = 0, StartHero = PlayableCharacter.Knight, StartTemplate = "single_column" });
        AutoplayPilot.Attach(game.Host, seed);
        var recorder = RunRecorder.Attach(game.Host);
        game.StepUntil(() => recorder.Levels.Count > 0 && recorder.Levels[0].Outcome is not null, SINGLE_COLUMN_WIN_BUDGET, "the single-column level's outcome");
        Assert.Equal(LevelOutcome.Won, recorder.Levels[0].Outcome);
        Assert.Equal((0, 0), (recorder.Errors, recorder.Exceptions));
    }

    [Fact]
    public void At_a_level_up_the_player_raises_health()
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 2, configure: options => options with { StartWorldIndex = 0, StartHero = PlayableCharacter.Knight });
        AutoplayPilot.Attach(game.Host, 2);
        var start = PlayerCharacterAttributes.BaseAttributes(PlayableCharacter.Knight);
        // Level 2 alone is not enough: the attributes are compared only once IsLevelingUp is false
        // again, when the choice has been made.
        game.StepUntil(() => GameManager.Instance?.PlayerInfo?.PlayerController is { PlayerExpInfo.Level: >= 2, IsLevelingUp: false }, 3000, "the Knight's first level-up");
        var attributes = GameManager.Instance!.PlayerInfo!.PlayerController!.CharacterAttributes;
        // One level-up gives one point: Health is one above the Knight's base and the other three
        // stay as they were. The wait has to stop at the first level-up for this sum to hold.
        Assert.Equal((start.Damage, start.Health + 1, start.Magic, start.Speed), (attributes.Damage, attributes.Health, attributes.Magic, attributes.Speed));
    }

    [Fact]
    public void With_the_second_world_open_a_new_game_from_the_menus_starts_there()
    {
        var data = Path.Combine(Path.GetTempPath(), "shardkeep-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var save = new TaggedValueWriter(Path.Combine(data, SaveManager.SAVE_FILE_NAME));
            save.Write(SaveManager.VERSION_TAG, "1.7.0.0");
            // The tag counts worlds from 0, so _1 opens the second world, which the recorder below
            // reports as World 2.
            save.Write(SaveManager.WORLD_LOCKED_TAG + "_1", false);
            save.Commit();
            // StartWorldIndex is not set here, as the test is about the world chosen through the
            // menus. TutorialPlayed keeps the walk-through out of the way.
            using var game = new GameTestHost(nameof(Level.MainMenu), seed: 7, configure: options => options with { DataDirectory = data, TutorialPlayed = true });
            AutoplayPilot.Attach(game.Host, 7);
            var recorder = RunRecorder.Attach(game.Host);
            game.StepUntil(() => recorder.Levels.Count > 0, 1500, "the first level of a new game");
            Assert.Equal((2, 1), (recorder.Levels[0].World, recorder.Levels[0].Level));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Meeting_the_first_level_walk_through_the_player_skips_it_and_plays_on(bool reboundSkip)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 7, configure: options => options with { StartWorldIndex = 0, TutorialPlayed = false });
        if (reboundSkip)
        {
            // The player's own skip key: Tab skips nothing then.
            var controls = GameControls.Current!;
            controls.Rebind(controls.Find(ControllerActions.SKIP_TUTORIAL)!, InputBinding.OfKey(Key.G));
            controls.Apply();
        }
        // Attached after the rebinding, so the player has the changed key from its first frame on.
        AutoplayPilot.Attach(game.Host, 7);
        var recorder = RunRecorder.Attach(game.Host);
        // Seeing the walk-through active first proves that there was something to skip; the played
        // flag alone could not tell a skip from a walk-through that never came.
        game.StepUntil(() => Shardkeep.Game.Tutorial.TutorialController.instance is { IsActive: true }, 300, "the walk-through");

        game.StepUntil(() => Shardkeep.Game.Levels.GamePlayObserver.Instance!.IsTutorialPlayed, 300, "the skip");
        game.StepUntil(() => recorder.EnemiesKilled > 0, 1200, "an enemy killed after the skip");
        // Play goes on at normal speed: a time scale left lowered by the walk-through would fail
        // here.
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void From_the_intro_the_player_presses_through_the_menus_into_a_level()
    {
        using var game = new GameTestHost(seed: 3);
        AutoplayPilot.Attach(game.Host, 3);
        // Being in the level is not enough: input must be enabled and the hero must have landed,
        // so the wait ends with a hero that can be played.
        game.StepUntil(() => GameManager.Instance?.PlayerInfo?.PlayerController is { } hero
            && hero.IsInputEnabled.GetState() && hero.PlatformBehaviour is { IsGrounded: true }, 1500, "a hero standing in the first level");
    }

    /// <summary>
    /// With coins to spend, the player goes from the score panel into the market and buys, with the
    /// keys, orbs, health potions and ten or more of the best weapon it can afford, then continues.
    /// </summary>
    [Theory]
    [InlineData(400, 3, 5, WeaponItemType.Sledgehammer, Element.Fire)]
    [InlineData(160, 3, 2, null, null)]
    [InlineData(30, 0, 2, null, null)]
    public void Between_levels_it_buys_orbs_then_potions_then_the_best_weapon_it_can_take_ten_of(int coins, int orbs, int potions, WeaponItemType? weapon, Element? element)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 2, configure: options => options with { StartWorldIndex = 0, StartHero = PlayableCharacter.Knight });
        AutoplayPilot.Attach(game.Host, 2);
        var recorder = RunRecorder.Attach(game.Host);
        game.StepUntil(() => GameManager.Instance?.PlayerInfo?.PlayerController is { } h && h.IsInputEnabled.GetState(), 300, "the first level in play");
        // Adding the difference brings the purse to the row's sum whatever it held: with 10 coins
        // there and 400 wanted, 390 are added. No frame runs before the skip, so play cannot
        // change the sum in between.
        CurrencyManager.Instance!.AddCoin(coins - CurrencyManager.Instance.Coins);
        Shardkeep.Game.Ui.Screens.TouchItemStateController.Instance!.OnSkipLevel();
        // The second level is recorded only when the player has got through the score panel and
        // the market, so the purchases are complete by then.
        game.StepUntil(() => recorder.Levels.Count > 1, 3000, "the second level");

        var slots = InventoryManager.Instance!.InventorySlots;
        // Sums over the slots, as one type may fill several; an empty slot or a weapon counts 0.
        int Held(GenericItemType type) => slots.Sum(slot => slot.InventoryItem is GenericInventoryItem item && item.itemType == type ? item.quantity : 0);
        Assert.Equal((orbs, potions), (Held(GenericItemType.InvulnerabilityOrb), Held(GenericItemType.HealthPotion)));
        // Throws when two weapon stacks are held, so the test also demands that the money went
        // into one; null stands for no weapon.
        var held = slots.Select(slot => slot.InventoryItem).OfType<WeaponInventoryItem>().SingleOrDefault();
        Assert.Equal((weapon, element), ((WeaponItemType?)held?.weaponType, (Element?)held?.weaponElement));
        if (held is not null)
            Assert.True(held.quantity >= AutoplayShopper.WEAPON_STACK_WANTED);
        Assert.Equal((1, 2), (recorder.Levels[1].World, recorder.Levels[1].Level));
    }

    /// <summary>
    /// It clicks an item's slot on the HUD, as a person would, when the item is called for: a potion
    /// when health runs low, an orb when the Reaper closes in; and keeps the next one till then.
    /// </summary>
    [Theory]
    [InlineData(GenericItemType.HealthPotion)]
    [InlineData(GenericItemType.InvulnerabilityOrb)]
    public void It_clicks_an_items_slot_when_the_item_is_called_for(GenericItemType type)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), seed: 2, configure: options => options with { StartWorldIndex = 0, StartHero = PlayableCharacter.Knight });
        AutoplayPilot.Attach(game.Host, 2);
        game.StepUntil(() => GameManager.Instance?.PlayerInfo?.PlayerController is { } h && h.IsInputEnabled.GetState(), 300, "the first level in play");
        var inventory = InventoryManager.Instance!;
        var item = (GenericInventoryItem)inventory.itemList.Single(entry => entry.itemType == type).Copy();
        // Two are given so that using one leaves one, which shows both that the item was used and
        // that the next was kept.
        item.quantity = 2;
        inventory.AddItem(item);
        var hero = GameManager.Instance!.PlayerInfo!.PlayerController!;
        // With no need for the item, 45 frames must leave both in place; only then does a later
        // drop to 1 show that the need caused it.
        game.Step(45);
        Assert.Equal(2, Held());

        var properties = hero.CharacterProperties;
        if (type == GenericItemType.HealthPotion)
        {
            // With a maximum of 100 this puts health at 20, and the check after the potion asks
            // for more than 20, so the count must fall and health must rise.
            properties.Health = properties.HealthMax * 0.2f;
            game.StepUntil(() => Held() == 1, 60, "a potion drunk");
            Assert.True(properties.Health > properties.HealthMax * 0.2f);
        }
        else
        {
            // The hero cannot die here: the orb is used for the Reaper, not for want of health.
            GameManager.Instance.ToggleCheat();
            EnemySpawnManager.Instance!.SpawnReaper();
            // The budget is longer than for the potion, since the Reaper has first to come near.
            game.StepUntil(() => Held() == 1, 900, "an orb used as the Reaper closes in");
            Assert.True(hero.invulnerabilityController!.IsInvulnerabilityActive);
        }
        // What called for it is over or still covered: the second one is kept.
        game.Step(90);
        Assert.Equal(1, Held());

        int Held() => inventory.InventorySlots.Sum(slot => slot.InventoryItem is GenericInventoryItem held && held.itemType == type ? held.quantity : 0);
    }
}
