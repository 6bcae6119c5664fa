/*
 * Follows the giant demon from the loss of a crystal to the end of the game over. Corrupting the
 * crystal makes the demon choose a hand and start following at once; its head and hand then fade
 * in, the hand tracks the hero, closes on it, and disappears when the game over is left. The tests
 * cover that sequence, the locks it puts on hero, level and menu, its delay during a level up, and
 * the picture on screen. Each test starts its own HeroGame, and the demon is read from that
 * level's static instance.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Enemies;

/// <summary>The giant demon of the level scene catching the Knight after a crystal is lost.</summary>
[Collection(GameHostCollection.Name)]
public sealed class GiantDemonTests
{
    /// <summary>
    /// Looked up on each use, so it refers to the demon of the level now running and not to one
    /// from an earlier test.
    /// </summary>
    private static GiantDemonController Demon => GiantDemonController.Instance!;

    private static SpriteRenderer Renderer(Shardkeep.Engine.Core.SceneObject? part) => part!.GetComponent<SpriteRenderer>()!;

    /// <summary>The crystal corrupted to nothing, which sends for the demon.</summary>
    private static void LoseTheCrystal(HeroGame game) => game.Crystal.Corrupt(game.Crystal.healthMax);

    [Theory]
    [InlineData(15f, "RightHand")]
    [InlineData(14.9f, "LeftHand")]
    [InlineData(8f, "LeftHand")]
    [InlineData(22f, "RightHand")]
    public void The_hand_nearer_to_the_hero_catches_and_a_tie_goes_to_the_right_hand(float heroX, string hand)
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var left = Demon.leftHand!.Transform.Position;
        var right = Demon.rightHand!.Transform.Position;
        Assert.Equal(left.Y, right.Y);
        // Pins down the midpoint the cases depend on: 15 is an exact tie and 14.9 is just nearer
        // to the left hand.
        Assert.Equal(15f, (left.X + right.X) / 2f, 4);
        // The hero has to be in place before the crystal is lost, because the hand is chosen at
        // that moment; no frame is stepped before it is checked.
        game.Hero.Transform.Position = new Vector2(heroX, game.Position.Y);
        LoseTheCrystal(game);
        Assert.True(Demon.IsFollowing);
        Assert.Equal(hand, Demon.handToUse!.Name);
        // The FlipX flag is set for the right hand only.
        Assert.Equal(hand == "RightHand", Renderer(Demon.handToUse).FlipX);
    }

    [Fact]
    public void During_the_catch_the_hero_cannot_move_be_hurt_or_level_up_and_the_level_is_emptied_and_shut()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        game.Step(60);
        var hero = game.Hero;
        LoseTheCrystal(game);
        game.Step(10);

        Assert.Contains(CallReason.GiantDemon, hero.IsInputEnabled.Locks);
        var position = game.Position;
        game.Hold(Key.Right, 10);
        // Ten frames with the key held must leave X where it was, so the lock stops real movement
        // and is not just listed.
        Assert.Equal(position.X, game.Position.X, 3);
        var health = hero.CharacterProperties.Health;
        hero.ApplyDamage(new DamageInfo(50f));
        Assert.Equal(health, hero.CharacterProperties.Health);
        var level = hero.PlayerExpInfo.Level;
        // Twice the required experience would normally be plenty for a level, so an unchanged
        // level and no level up in progress show that the gain is held off.
        hero.PlayerExpInfo.AddExp(hero.PlayerExpInfo.RequiredExp * 2);
        Assert.Equal((level, false), (hero.PlayerExpInfo.Level, hero.IsLevelingUp));

        Assert.False(EnemySpawnManager.Instance!.IsSpawning);
        Assert.All(LightStoneContainerController.Instance!.lightStoneControllerList, crystal => Assert.False(crystal.IsDamageEnabled));
        var screens = ScreenGaugesController.Instance!;
        Assert.True(screens.InGameMenuLocked);
        Assert.False(screens.pauseButton!.ActiveSelf);
    }

    [Fact]
    public void A_crystal_lost_during_a_level_up_brings_the_demon_only_once_the_level_up_is_over()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        // One point over the requirement starts the level up, which stays open until an attribute
        // is chosen.
        hero.PlayerExpInfo.AddExp(hero.PlayerExpInfo.RequiredExp + 1);
        Assert.True(hero.IsLevelingUp);
        LoseTheCrystal(game);
        // The demon is already following, but nothing of it shows yet: following starts with the
        // loss, the fade only after the level up.
        Assert.True(Demon.IsFollowing);
        var head = Renderer(Demon.head);
        var rest = Demon.handToUse!.Transform.Position;

        // Ninety frames is also all the time the last wait gives the head to fade in, so a demon
        // that did not hold back would be visible by now.
        game.Step(90);
        Assert.Equal(0f, head.Color.A);
        Assert.Equal(rest, Demon.handToUse.Transform.Position);

        // Down and Enter choose an attribute, without which the level up would never end.
        game.Tap(Key.Down);
        game.Tap(Key.Enter);
        game.Game.StepUntil(() => !hero.IsLevelingUp, 120, "the attribute being applied");
        Assert.Equal(0f, head.Color.A);
        game.Game.StepUntil(() => head.Color.A == 1f, 90, "the head fading in");
    }

    [Fact]
    public void The_hand_follows_a_moving_hero_closes_on_it_and_lets_go_once_the_game_over_is_done()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        LoseTheCrystal(game);
        var hand = Renderer(Demon.handToUse);
        // The hero is moved only once the hand is fully visible, so the movement falls in the
        // following phase and not in the fade.
        game.Game.StepUntil(() => hand.Color.A == 1f, 120, "the hand fading in");

        // The hero is carried away under the hand for a second, then stays put.
        for (var frame = 0; frame < 30; frame++)
        {
            // Thirty frames of 0.1 carry the hero 3 units away from where it stood when the
            // crystal was lost.
            hero.Transform.Position += new Vector2(0.1f, 0f);
            game.Step();
        }
        var resting = hero.Transform.Position;
        game.Game.StepUntil(() => Demon.IsCaught, 150, "the hand closing");

        // The hand must end exactly at the hero's last position plus the offset. A hand that aimed
        // at the place where the chase began would be 3 units off.
        Assert.Equal(resting + Demon.offset, Demon.handToUse!.Transform.Position);
        Assert.Same(Demon.handClosedSprite, hand.Sprite);
        Assert.Equal((GiantDemonController.COUGHT_SORTING_LAYER_NAME, GiantDemonController.COUGHT_SORTING_ORDER), (hand.SortingLayerName, hand.SortingOrder));
        // The hero's object is switched off on the catch, so its position was saved beforehand,
        // while the demon goes on following until the game over is left.
        Assert.False(hero.SceneObject.ActiveSelf);
        Assert.True(Demon.IsFollowing);

        game.LeaveGameOver();
        game.Step();
        Assert.False(Demon.IsFollowing);
        Assert.False(hand.Visible);
        Assert.False(Renderer(Demon.head).Visible);
    }

    /// <summary>Where the picture of the demon reaching for the hero goes, for a look by eye.</summary>
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-giant-demon.png");

    [Fact]
    public void The_darkened_background_leaves_the_floor_the_hero_and_the_whole_demon_in_view()
    {
        // Pixels have to be drawn for this test, since it reads colours back from the captured
        // frame.
        using var game = new HeroGame(PlayableCharacter.Knight, drawPixels: true);
        LoseTheCrystal(game);
        var hand = Renderer(Demon.handToUse);
        game.Game.StepUntil(() => hand.Color.A == 1f, 120, "the hand fading in");
        game.Step();
        Assert.True(game.Game.Host.SaveScreenshot(PicturePath));

        var frame = game.Game.Host.Platform.Graphics.CaptureFrame();
        var context = game.Game.Host.Rendering.Context;
        var black = new Shardkeep.Engine.Mathematics.Rgba32(0, 0, 0, 255);
        Shardkeep.Engine.Mathematics.Rgba32 At(Vector2 world)
        {
            var screen = context.WorldToScreen(world);
            // The frame is one flat array, row after row, 480 pixels wide: screen point (10, 2) is
            // entry 2 x 480 + 10 = 970.
            return frame[(int)screen.Y * 480 + (int)screen.X];
        }
        // The background itself is gone; the floor, the demon's face and the hand are not.
        Assert.Equal(black, At(new Vector2(15f, 9f)));
        Assert.NotEqual(black, At(new Vector2(20f, 0.5f)));
        Assert.NotEqual(black, At(Demon.head!.Transform.Position));
        Assert.NotEqual(black, At(Demon.handToUse!.Transform.Position));
        foreach (var part in new[] { Demon.head, Demon.leftHand, Demon.rightHand })
        {
            var sprite = Renderer(part).Sprite!;
            var centre = context.WorldToScreen(part!.Transform.Position);
            // Centre minus half the width is the left edge. Keeping it between 0 and 480 minus the
            // width keeps the right edge in view too: a sprite 40 wide may start anywhere from 0
            // to 440. The next line does the same for the height of 270.
            Assert.InRange(centre.X - sprite.Width / 2f, 0f, 480f - sprite.Width);
            Assert.InRange(centre.Y - sprite.Height / 2f, 0f, 270f - sprite.Height);
        }
    }
}
