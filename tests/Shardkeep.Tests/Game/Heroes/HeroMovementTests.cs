/*
 * Checks walking, jumping, falling, pushes and the reading of action keys. Some tests go through
 * the keyboard and whole frames, others set HorizontalInput or the body's velocity and call
 * BaseFixedUpdate themselves, which shows the effect of a single physics step. Distances rest on
 * 30 frames making up one second of game time.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

[Collection(GameHostCollection.Name)]
public sealed class HeroMovementTests
{
    [Fact]
    public void The_hero_walks_at_its_speed_faces_its_way_and_jumps_about_three_and_a_half_tiles()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var floor = game.Position.Y;
        var apex = floor;
        // Queued rather than tapped, so the loop sees every frame of the jump and cannot miss the
        // apex. Forty frames also cover the landing checked below.
        game.Game.Input.TapKey(Key.Space, game.Frame + 1);
        for (var i = 0; i < 40; i++)
        {
            game.Step();
            apex = MathF.Max(apex, game.Position.Y);
        }
        Assert.True(apex - floor is > 3.2f and < 3.8f, $"jumped {apex - floor} tiles");
        Assert.True(game.Hero.PlatformBehaviour!.IsGrounded);
        Assert.Equal(floor, game.Position.Y, 2);

        var start = game.Position;
        // Fifteen frames are half a second, or 5.5 units at full speed. The range of 4.4 to 6.05
        // leaves room for a frame more or a slightly late start.
        game.Hold(Key.Left, 15);
        Assert.Equal(-1, game.Hero.FacingDirection);
        // 11 units a second for the Knight (10 + 0.5 × Speed 2).
        Assert.InRange(start.X - game.Position.X, 11f * 0.4f, 11f * 0.55f);
        Assert.Equal(11f, game.Hero.PlatformBehaviour!.MoveSpeed);
    }

    [Fact]
    public void Analog_input_walks_at_full_speed_and_no_input_keeps_the_facing()
    {
        using var game = new HeroGame(PlayableCharacter.Ranger);
        var platform = game.Hero.PlatformBehaviour!;
        // No frame runs between these calls, so the keyboard cannot replace the input. Only the
        // sign of it counts: 0.3 and 1 both give MoveSpeed.
        platform.HorizontalInput = 0.3f;
        platform.BaseFixedUpdate();
        var slow = platform.Body!.Velocity.X;
        platform.HorizontalInput = 1f;
        platform.BaseFixedUpdate();
        Assert.Equal(slow, platform.Body.Velocity.X);
        Assert.Equal(platform.MoveSpeed, slow);
        platform.HorizontalInput = -1f;
        platform.BaseFixedUpdate();
        platform.HorizontalInput = 0f;
        platform.BaseFixedUpdate();
        Assert.Equal(0f, platform.Body.Velocity.X);
        Assert.Equal(-1, platform.direction);
    }

    [Fact]
    public void A_jump_asked_for_in_the_air_is_ignored_and_the_fall_is_capped()
    {
        using var game = new HeroGame(PlayableCharacter.Warrior);
        var platform = game.Hero.PlatformBehaviour!;
        game.Tap(Key.Space);
        game.Step(3);
        Assert.False(platform.IsGrounded);
        // Gravity alone must make the next reading smaller, whereas a second jump would raise it
        // again.
        var rising = platform.Body!.Velocity.Y;
        game.Tap(Key.Space);
        Assert.True(platform.Body.Velocity.Y < rising, "a second jump in the air must not push the hero up again");

        // Set far beyond the cap, so one step has to cut it to exactly maxFallSpeed.
        platform.Body.Velocity = new System.Numerics.Vector2(0f, -80f);
        platform.BaseFixedUpdate();
        Assert.Equal(-platform.maxFallSpeed, platform.Body.Velocity.Y);
    }

    [Fact]
    public void A_small_push_dies_in_one_step_and_a_disabled_mover_does_not_move_the_body()
    {
        using var game = new HeroGame(PlayableCharacter.Wizard);
        var platform = game.Hero.PlatformBehaviour!;
        // A push this weak is cleared to exactly zero, not merely reduced, so no slow drift
        // remains.
        platform.AddForce(new System.Numerics.Vector2(3f, 0f));
        platform.BaseFixedUpdate();
        Assert.Equal(System.Numerics.Vector2.Zero, platform.additiveVelocity);

        platform.Enabled = false;
        var before = game.Position;
        game.Hold(Key.Right, 10);
        Assert.Equal(before.X, game.Position.X, 3);
    }

    [Fact]
    public void Attack_and_throw_in_one_frame_only_attack_and_releasing_heal_marks_the_release()
    {
        using var game = new HeroGame(PlayableCharacter.Knight);
        var hero = game.Hero;
        hero.currentThrowableWeapon = new Shardkeep.Game.Items.WeaponInventoryItem { quantity = 5 };
        // Both keys go down on the same frame. The stack still holding 5 shows that the attack won
        // and the throw was dropped, not delayed.
        game.Game.Input.TapKey(Key.J, game.Frame + 1).TapKey(Key.K, game.Frame + 1);
        game.Step(2);
        Assert.Equal(5, hero.currentThrowableWeapon.quantity);
        Assert.True(hero.AnimatorBase!.Animator.IsInState("Attack"));

        game.Hold(Key.Down, 3);
        Assert.True(hero.HealLightStone);
        Assert.False(hero.SoulTransferButtonReleased);
        // The release is marked on the first frame after the key goes up.
        game.Step();
        Assert.False(hero.HealLightStone);
        Assert.True(hero.SoulTransferButtonReleased);
    }
}
