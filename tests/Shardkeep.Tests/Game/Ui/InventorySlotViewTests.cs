/*
 * Checks the HUD's three inventory slot views against the inventory slots behind them: counts,
 * selection frame, cooldown cover, error sound and drawn pixels. Each test fills the slots through
 * Play, acts through a mouse click, OnTouched, Throw or the inventory itself, then compares the
 * view, the slot's item or the hero's currentThrowableWeapon. HudScene supplies the game, a bare
 * hero and the frame stepping. A touch on a view acts on the slot's item, and changes to the slot
 * or its quantity come back to the view's label. Time matters in several tests, and their frame
 * counts assume 30 frames a second.
 */
using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Audio;
using Shardkeep.Game.Core;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

[Collection(GameHostCollection.Name)]
public sealed class InventorySlotViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own scene and Dispose ends
    /// it. Pixels are drawn because the count test near the end captures frames.
    /// </summary>
    private readonly HudScene scene = new(drawPixels: true);

    public void Dispose() => scene.Dispose();

    private InventoryItem? Item(int slot) => scene.Inventory.InventorySlots[slot].InventoryItem;

    /// <summary>A hero at low health with the items in its slots, the HUD views bound to them.</summary>
    private HudHero Play(params InventoryItem?[] items)
    {
        // The slots are filled before the hero enters play, so the items are already there when a
        // weapon is taken in hand. The low health matters for the potions, which are refused at
        // full health.
        scene.Fill(items);
        var hero = scene.StartPlay();
        hero.CharacterProperties.Health = 10f;
        return hero;
    }

    [Fact]
    public void The_views_show_their_slots_and_the_first_weapon_is_taken_in_hand()
    {
        var axe = HudScene.Weapon(WeaponItemType.Axe, 7);
        var hero = Play(HudScene.Potion(3), axe, HudScene.Weapon(WeaponItemType.Sword, 4));

        Assert.All(scene.Slots, view => Assert.True(view.IsInitialized));
        Assert.Equal(["3", "7", "4"], scene.Slots.Select(v => v.quantityText!.Text));
        Assert.Same(axe, hero.currentThrowableWeapon);
        Assert.Equal([false, true, false], scene.Slots.Select(v => v.IsSelectionFrameShown));

        // A throw shows at once; the slot's listener was attached by the view.
        hero.Throw();
        Assert.Equal("6", scene.Slots[1].quantityText!.Text);
    }

    [Fact]
    public void A_weapon_arriving_while_the_hero_holds_none_is_taken_in_hand_and_one_arriving_later_is_not()
    {
        var hero = Play(HudScene.Potion(3), null, null);
        // An empty hand is an item with quantity 0, not null.
        Assert.Equal(0, hero.currentThrowableWeapon.quantity);

        var axe = HudScene.Weapon(WeaponItemType.Axe, 7);
        scene.Inventory.AddItem(axe);
        Assert.Equal(WeaponItemType.Axe, hero.currentThrowableWeapon.weaponType);
        Assert.Equal(7, hero.currentThrowableWeapon.quantity);

        scene.Inventory.AddItem(HudScene.Weapon(WeaponItemType.Sword, 4));
        Assert.Equal(WeaponItemType.Axe, hero.currentThrowableWeapon.weaponType);
    }

    [Fact]
    public void Tapping_a_weapon_slot_selects_it_and_reports_the_view()
    {
        var sword = HudScene.Weapon(WeaponItemType.Sword, 4);
        var hero = Play(HudScene.Weapon(WeaponItemType.Axe, 7), null, sword);
        var reported = new List<GaugeInventorySlotItemController>();
        scene.Slots[2].WeaponItemSelected = reported.Add;

        scene.Click(scene.Slots[2].touchButton!);

        Assert.Same(sword, hero.currentThrowableWeapon);
        Assert.Equal([false, false, true], scene.Slots.Select(v => v.IsSelectionFrameShown));
        Assert.Equal([scene.Slots[2]], reported);
    }

    [Fact]
    public void The_last_potion_empties_the_slot_at_once_and_leaves_it_usable()
    {
        var hero = Play(HudScene.Potion(1));
        var used = new List<GaugeInventorySlotItemController>();
        scene.Slots[0].GenericItemSelected = used.Add;

        scene.Click(scene.Slots[0].touchButton!);

        Assert.Null(Item(0));
        Assert.True(hero.CharacterProperties.Health > 10f);
        Assert.Equal([scene.Slots[0]], used);
        // The potion has the helper's default cooldown of 2 seconds, but with the slot empty no
        // cover may remain, or the slot would be blocked.
        Assert.False(scene.Slots[0].IsDisablerShown);
        Assert.True(scene.Slots[0].touchButton!.Interactable);
        Assert.Equal("", scene.Slots[0].quantityText!.Text);
        Assert.False(scene.Slots[0].iconImage!.Visible);

        // A new potion put in the slot must not look as if it were cooling down.
        scene.Inventory.InventorySlots[0].InventoryItem = HudScene.Potion(2);
        Assert.Equal(Color.White, scene.Slots[0].quantityText!.Color);
    }

    [Fact]
    public void A_potion_from_a_stack_covers_the_slot_for_its_cooldown_in_game_time()
    {
        Play(HudScene.Potion(3, coolDown: 1f));
        var view = scene.Slots[0];
        // Called directly, so no frame passes and the checks below see the state at the very start
        // of the cooldown.
        view.OnTouched();

        Assert.Equal(2, Item(0)!.quantity);
        Assert.Equal("2", view.quantityText!.Text);
        Assert.True(view.IsDisablerShown);
        Assert.False(view.touchButton!.Interactable);
        Assert.Equal(0.63f, view.quantityText.Color.A, 3);

        // Game time stops: so does the cooldown.
        scene.Game.Host.Time.TimeScale = 0f;
        scene.Step();
        var stopped = view.disablerImage!.FillAmount;
        // Thirty frames would be the whole one-second cooldown if time ran, so an unchanged fill
        // shows that it counts scaled time.
        scene.Step(30);
        Assert.True(view.IsDisablerShown);
        Assert.True(stopped > 0.9f);
        Assert.Equal(stopped, view.disablerImage.FillAmount);
        scene.Game.Host.Time.TimeScale = 1f;

        // Fifteen frames are half of the second; the range leaves room for a few frames of offset.
        scene.Step(15);
        Assert.InRange(view.disablerImage.FillAmount, 0.4f, 0.6f);
        Assert.False(view.touchButton.Interactable);
        // Neither a click nor a direct call gets through while the slot cools down. The click
        // itself steps three frames, so about 18 of the 30 are used up afterwards.
        scene.Click(view.touchButton);
        view.OnTouched();
        Assert.Equal(2, Item(0)!.quantity);

        // This brings the total to 34 running frames, a few past the cooldown's 30.
        scene.Step(16);
        Assert.False(view.IsDisablerShown);
        Assert.True(view.touchButton.Interactable);
        Assert.Equal(1f, view.quantityText.Color.A, 3);
        Assert.Null(view.disableSlotTask);
    }

    [Fact]
    public void A_refused_potion_beeps_twice_a_tenth_of_a_second_apart_and_uses_nothing()
    {
        var hero = Play(HudScene.Potion(3));
        hero.CharacterProperties.Health = hero.CharacterProperties.HealthMax;
        // Any music in the mix could be counted as a beep, since the loop only looks at loudness.
        GameManager.Instance!.SoundTrackVolume = 0f;
        SoundFxManager.Instance!.audioClips.uiInventorySlotTouchError = Beep();
        scene.Step(10);
        var audio = scene.Game.Host.Audio;

        scene.Slots[0].OnTouched();
        var beeps = new List<double>();
        // The first beep is mixed at the end of the frame it was asked for, so that frame is stepped first.
        for (var i = 0; i < 15; i++)
        {
            scene.Step();
            if (Loudest(audio.LastMix) > 0.1f)
                beeps.Add(scene.Game.Host.Time.UnscaledTime);
        }

        Assert.Equal(2, beeps.Count);
        // The tolerance is just over one frame, because a beep can only be noticed on a frame
        // boundary.
        Assert.Equal(0.1, beeps[1] - beeps[0], 0.034);
        Assert.Equal(3, Item(0)!.quantity);
        Assert.True(scene.Slots[0].touchButton!.Interactable);
        Assert.False(scene.Slots[0].IsDisablerShown);
    }

    [Fact]
    public void When_the_weapon_in_hand_runs_out_the_next_weapon_slot_takes_over_and_then_none()
    {
        var sword = HudScene.Weapon(WeaponItemType.Sword, 1);
        var axe = HudScene.Weapon(WeaponItemType.Axe, 1);
        var hero = Play(sword, HudScene.Potion(2), axe);
        Assert.Same(sword, hero.currentThrowableWeapon);

        // The search for the next weapon passes over the potion in the slot between.
        hero.Throw();
        Assert.Null(Item(0));
        Assert.Same(axe, hero.currentThrowableWeapon);
        Assert.Equal([false, false, true], scene.Slots.Select(v => v.IsSelectionFrameShown));

        scene.Step(10);
        hero.Throw();
        Assert.Null(Item(2));
        Assert.NotSame(axe, hero.currentThrowableWeapon);
        // With no weapon left the hand goes back to an item of quantity 0, and the potion is not
        // taken in its place.
        Assert.Equal(0, hero.currentThrowableWeapon.quantity);
        Assert.All(scene.Slots, v => Assert.False(v.IsSelectionFrameShown));
        Assert.NotNull(Item(1));
    }

    [Fact]
    public void Tutorial_slots_show_full_stacks_and_leave_the_real_inventory_untouched()
    {
        // The fire sword stands first so that a pick of the first sword would be wrong: the
        // tutorial has to take the one without an element.
        scene.Inventory.weaponList.Add(HudScene.Weapon(WeaponItemType.Sword, 0, Element.Fire));
        scene.Inventory.weaponList.Add(HudScene.Weapon(WeaponItemType.Sword, 0));
        scene.Inventory.weaponList.Add(HudScene.Weapon(WeaponItemType.Axe, 0));
        scene.Inventory.itemList.Add(HudScene.Potion(0));
        scene.Inventory.itemList.Add(new GenericInventoryItem { itemType = GenericItemType.InvulnerabilityOrb, maxQuantity = 3, coolDown = 10f });
        var real = HudScene.Weapon(WeaponItemType.Spear, 5);
        var potion = HudScene.Potion(2);
        var hero = Play(null, real, potion);
        Assert.Same(real, hero.currentThrowableWeapon);

        scene.Gauges.SetTutorialStatesForInventorySlots(true);
        // Read through the views, because they are bound to the tutorial slots now and the
        // inventory's own slots keep the real items.
        var tutorial = scene.Slots.Select(v => v.InventorySlot!.InventoryItem!).ToArray();
        Assert.Equal([WeaponItemType.Sword, WeaponItemType.Axe], tutorial.Take(2).Cast<WeaponInventoryItem>().Select(w => w.weaponType));
        Assert.Equal(Element.None, ((WeaponInventoryItem)tutorial[0]).weaponElement);
        Assert.Equal(GenericItemType.InvulnerabilityOrb, ((GenericInventoryItem)tutorial[2]).itemType);
        // The orb's stack is its maxQuantity of 3, while both weapons are shown with 25.
        Assert.Equal([25, 25, 3], tutorial.Select(i => i.quantity));
        Assert.Equal(["25", "25", "3"], scene.Slots.Select(v => v.quantityText!.Text));
        Assert.Same(tutorial[0], hero.currentThrowableWeapon);
        // The list entry still counts 0, so the full stack belongs to a separate item.
        Assert.Equal(0, scene.Inventory.weaponList[1].quantity);

        hero.Throw();
        Assert.Equal(24, tutorial[0].quantity);
        Assert.Equal(5, real.quantity);

        // Turning the tutorial off binds the views to the real slots again and puts the real spear
        // back in the hero's hand.
        scene.Gauges.SetTutorialStatesForInventorySlots(false);
        Assert.Same(scene.Inventory.InventorySlots[1], scene.Slots[1].InventorySlot);
        Assert.Same(real, hero.currentThrowableWeapon);
        Assert.Equal(["", "5", "2"], scene.Slots.Select(v => v.quantityText!.Text));
        Assert.Same(potion, Item(2));
        Assert.Equal(5, real.quantity);
    }

    [Fact]
    public void Several_views_follow_one_slot_and_a_market_view_ignores_taps()
    {
        var potion = HudScene.Potion(3);
        Play(potion);
        var market = scene.Game.Host.Graph.Create("MarketSlot").AddComponent<GaugeInventorySlotItemController>();
        market.quantityText = market.SceneObject.AddComponent<Shardkeep.Engine.Ui.UiLabel>();
        market.InventorySlot = scene.Inventory.InventorySlots[0];
        market.Initialize();

        market.OnTouched();
        Assert.Equal(3, potion.quantity);
        Assert.False(market.IsInitialized);

        // The HUD view uses one; the market view does not listen to quantities, only to the slot.
        scene.Slots[0].OnTouched();
        Assert.Equal("2", scene.Slots[0].quantityText!.Text);
        Assert.Equal("3", market.quantityText.Text);
        scene.Inventory.InventorySlots[0].InventoryItem = HudScene.Weapon(WeaponItemType.Axe, 9);
        Assert.Equal("9", market.quantityText.Text);
        Assert.Equal("9", scene.Slots[0].quantityText!.Text);
    }

    [Fact]
    public void A_new_scene_ends_a_cooldown_and_the_level_scene_takes_a_weapon_in_hand()
    {
        // Thirty seconds are 900 frames, far more than the test steps, so only the scene load can
        // end this cooldown.
        var hero = Play(HudScene.Potion(3, coolDown: 30f), null, null);
        scene.Slots[0].OnTouched();
        Assert.True(scene.Slots[0].IsDisablerShown);
        var sword = HudScene.Weapon(WeaponItemType.Sword, 6);
        scene.Inventory.InventorySlots[2].InventoryItem = sword;

        var levels = LevelManager.Instance!;
        levels.CreateRandomizer(3);
        string? template = null;
        levels.NewGame(ref template);
        // StartPlay keeps the hero's root across scene loads, so the same hero object is checked
        // afterwards.
        GameManager.Instance!.LoadScene(Level.LevelTemplate);
        scene.Step(2);

        Assert.Equal(nameof(Level.LevelTemplate), scene.Game.Scene);
        Assert.False(scene.Slots[0].IsDisablerShown);
        Assert.True(scene.Slots[0].touchButton!.Interactable);
        Assert.Same(sword, hero.currentThrowableWeapon);
        Assert.True(scene.Slots[2].IsSelectionFrameShown);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(48)]
    [InlineData(99)]
    public void A_count_up_to_99_draws_inside_its_slot_frame_with_an_outline(int quantity)
    {
        Play(HudScene.Weapon(WeaponItemType.Sword, quantity), HudScene.Potion(3));
        var view = scene.Slots[0];
        // Past the screen's fade-in; then time stands still, so the two pictures differ only by the count.
        scene.Step(45);
        scene.Game.Clock.AutoAdvance = false;
        scene.Step();
        var graphics = scene.Game.Host.Platform.Graphics;
        var shown = graphics.CaptureFrame();
        view.quantityText!.Visible = false;
        scene.Step();
        var hidden = graphics.CaptureFrame();

        // The count's own pixels are those that go with it, looked for well around the slot.
        var frame = view.touchButton!.Rect;
        var ink = GameColors.Ink.ToRgba32();
        int inside = 0, outside = 0, outline = 0;
        // The search reaches eight pixels beyond the frame to catch digits that spill over, and y
        // is held at 0 so the row cannot go negative at the top edge.
        for (var y = Math.Max(0, frame.Y - 8); y < frame.Y + frame.Height + 8; y++)
        {
            for (var x = frame.X - 8; x < frame.X + frame.Width + 8; x++)
            {
                // Frames are flat arrays of 480 pixels a row, and a pixel equal in both pictures
                // does not belong to the count.
                if (shown[y * 480 + x] == hidden[y * 480 + x])
                    continue;
                // The right and bottom edges are exclusive: a frame at x 10 with a width of 20
                // covers 10 to 29.
                var within = x >= frame.X && x < frame.X + frame.Width && y >= frame.Y && y < frame.Y + frame.Height;
                if (within)
                    inside++;
                else
                    outside++;
                if (shown[y * 480 + x] == ink)
                    outline++;
            }
        }
        Assert.Equal(quantity.ToString(System.Globalization.CultureInfo.InvariantCulture), view.quantityText.Text);
        Assert.True(inside > 0, "the count is drawn");
        Assert.Equal(0, outside);
        Assert.True(outline > 0, "the count has a dark outline");
    }

    private static AudioClip Beep()
    {
        // The constant 0.5 lies well above the 0.1 that counts as loud. The clip has to stay
        // shorter than a frame, as one beep is expected to make one loud frame.
        var samples = new float[441];
        Array.Fill(samples, 0.5f);
        return new AudioClip("beep", AudioSystem.DefaultSampleRate, 1, samples);
    }

    private static float Loudest(ReadOnlySpan<float> mix)
    {
        // Samples swing both ways, so the absolute value counts; an empty mix gives 0 and passes
        // for silence.
        var loudest = 0f;
        foreach (var sample in mix)
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        return loudest;
    }
}
