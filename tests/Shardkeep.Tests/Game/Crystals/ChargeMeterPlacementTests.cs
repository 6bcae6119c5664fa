/*
 * Starts a real level for each arena template, then compares the screen area of each crystal's
 * charge meter with the rectangles of the HUD's item slots. Meters live in world space and slots
 * in screen space, so ScreenArea first converts the meter to pixels. The test also limits how far
 * a meter may stand from its crystal, and checks whether the arena is one where a meter moves to
 * the side.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Crystals;

/// <summary>Every crystal's meter can be read in play: none goes under the HUD's item slots.</summary>
[Collection(GameHostCollection.Name)]
public sealed class ChargeMeterPlacementTests
{
    /// <summary>The two arenas with a crystal just under the slots, and one whose crystals stand lower.</summary>
    [Theory]
    [InlineData("single_high_perch", true)]
    [InlineData("double_ledges", true)]
    [InlineData("single_crown", false)]
    public void A_crystal_meter_is_clear_of_the_item_slots_and_stays_by_its_crystal(string template, bool beside)
    {
        using var game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with
        {
            StartWorldIndex = 0,
            StartTemplate = template,
            StartHero = PlayableCharacter.Knight,
        });
        // The level is usable only once the hero exists and accepts input; the HUD and crystal
        // singletons read below are dereferenced without a null check, so this wait has to come
        // first.
        game.StepUntil(() => GameManager.Instance?.PlayerInfo?.PlayerController is { } hero && hero.IsInputEnabled.GetState(), 300, "the level in play");
        var slots = ScreenGaugesController.Instance!.GetPlayerGaugesController()!.gaugeSlotItemControllers;
        Assert.NotEmpty(slots);
        var crystals = LightStoneContainerController.Instance!.lightStoneControllerList;
        Assert.NotEmpty(crystals);

        var anyBeside = false;
        foreach (var crystal in crystals)
        {
            var meter = crystal.chargeMeter!;
            var frame = meter.GetComponent<SpriteRenderer>()!;
            var area = ScreenArea(frame.Transform.Position, frame.Sprite!);
            foreach (var slot in slots)
            {
                var rect = slot.GetComponent<UiRect>()!.Rect;
                // The comparisons are strict, so a meter that only touches a slot's edge passes.
                var overlaps = area.X < rect.Right && rect.X < area.Right && area.Y < rect.Bottom && rect.Y < area.Bottom;
                Assert.False(overlaps, $"the meter at {area} is under the slot at {rect}");
            }
            var offset = meter.Transform.Position - crystal.Transform.Position;
            Assert.True(offset.Length() < 2.5f, $"the meter is {offset} from its crystal");
            // A sideways offset above half a unit counts as beside the crystal. One such meter is
            // enough for the arena, hence the or over all crystals.
            anyBeside |= MathF.Abs(offset.X) > 0.5f;
        }
        Assert.Equal(beside, anyBeside);
    }

    /// <summary>Screen pixels of a sprite at a world point, the camera at the bottom of the arena (where the screen's top is highest).</summary>
    private static RectInt ScreenArea(Vector2 world, Sprite sprite)
    {
        var centre = GameManager.MENU_CAMERA_CENTER;
        // The offset from the camera centre is scaled to pixels and moved to the screen's middle;
        // taking off the pivot turns the sprite's anchor into its left edge.
        var x = (world.X - centre.X) * Sprite.PixelsPerUnit + GameManager.SCREEN_WIDTH * 0.5f - sprite.Pivot.X;
        // World Y grows upwards and screen Y downwards, so the offset is subtracted here where X
        // adds it.
        var y = GameManager.SCREEN_HEIGHT * 0.5f - (world.Y - centre.Y) * Sprite.PixelsPerUnit - sprite.Pivot.Y;
        return new RectInt((int)MathF.Round(x), (int)MathF.Round(y), sprite.Width, sprite.Height);
    }
}
