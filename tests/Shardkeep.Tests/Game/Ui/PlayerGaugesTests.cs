/*
 * Checks that the gauges, portrait, touch buttons and debug read-outs show what the hero and the
 * game managers hold. HudScene provides the running game with its screens, and StartPlay puts a
 * hero in play and returns it. Most tests change the underlying values directly, call the matching
 * update or reset, and read the controls straight afterwards. The read-out test instead compares
 * two captured frames pixel by pixel.
 */
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

[Collection(GameHostCollection.Name)]
public sealed class PlayerGaugesTests : IDisposable
{
    /// <summary>
    /// Pixels are drawn because the read-out test captures frames.
    /// </summary>
    private readonly HudScene scene = new(drawPixels: true);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The ratio stays within 0 and 1: 50 of 200 gives 0.25, 250 of 200 stops at 1, and -30 stops
    /// at 0. The portrait is red at zero and below, and white otherwise.
    /// </summary>
    [Theory]
    [InlineData(50f, 200f, 0.25f, false)]
    [InlineData(250f, 200f, 1f, false)]
    [InlineData(0f, 200f, 0f, true)]
    [InlineData(-30f, 200f, 0f, true)]
    public void The_health_bar_follows_the_hero_and_the_portrait_turns_red_at_no_health(float health, float max, float ratio, bool red)
    {
        var hero = scene.StartPlay();
        hero.CharacterProperties.HealthMax = max;
        hero.CharacterProperties.Health = health;
        scene.Gauges.UpdateHealth();

        Assert.Equal(ratio, scene.Gauges.HealthRatio, 4);
        Assert.Equal(ratio, scene.Gauges.healthImage!.FillAmount, 4);
        Assert.Equal(red ? GameColors.Red : Color.White, scene.Gauges.portraitImage!.Color);
    }

    [Fact]
    public void Update_all_shows_soul_experience_level_and_coins_and_leaves_unchanged_texts_alone()
    {
        var hero = scene.StartPlay();
        CurrencyManager.Instance!.AddCoin(345);
        // Soul and experience are set as shares of the hero's own limits, so the expected ratios
        // hold whatever those limits are. Three quarters of the required experience is short of a
        // new level, hence "1" below.
        hero.CharacterProperties.Soul = 0.5f * hero.CharacterProperties.SoulMax;
        hero.PlayerExpInfo.AddExp(0.75 * hero.PlayerExpInfo.RequiredExp);
        scene.Gauges.UpdateAll();

        Assert.Equal(0.5f, scene.Gauges.SoulRatio, 4);
        Assert.Equal(0.75f, scene.Gauges.ExpRatio, 3);
        Assert.Equal(0.75f, scene.Gauges.expImage!.FillAmount, 3);
        Assert.Equal("1", scene.Gauges.LevelText);
        Assert.Equal("345", scene.Gauges.CoinText);

        // Same values: the very same strings stay, nothing is rebuilt.
        var level = scene.Gauges.levelText!.Text;
        var coins = scene.Gauges.coinText!.Text;
        scene.Gauges.UpdateAll();
        // Same compares references, so a new string with equal characters would fail.
        Assert.Same(level, scene.Gauges.levelText.Text);
        Assert.Same(coins, scene.Gauges.coinText.Text);
    }

    [Theory]
    [InlineData(PlayableCharacter.Knight, "knight_portrait")]
    [InlineData(PlayableCharacter.Necromancer, "necromancer_portrait")]
    [InlineData(PlayableCharacter.Warrior, "warrior_portrait")]
    public void The_hero_gets_its_own_portrait_at_native_size(PlayableCharacter character, string sprite)
    {
        scene.StartPlay(character);
        // Fetched by name from the game's assets; the reference checks below also need the assets
        // to hand out one object per name.
        var portrait = Shardkeep.Game.Core.ShardkeepGame.Assets!.Sprite(sprite);

        Assert.Same(scene.Gauges, scene.Hero!.GaugeController);
        Assert.Same(portrait, GameManager.Instance!.PlayerInfo!.PlayerPortrait);
        Assert.Same(portrait, scene.Gauges.portraitImage!.Sprite);
        // No frame is stepped after the start, so the layout is refreshed by hand before the
        // portrait's width is read.
        scene.Game.Host.Ui.RefreshLayout();
        Assert.Equal(32, scene.Gauges.portraitImage.GetComponent<Shardkeep.Engine.Ui.UiRect>()!.Rect.Width);
    }

    /// <summary>
    /// Whether PlayerInfo is null decides it, and ResetPlayerGauge applies the change. An empty
    /// record is enough to show the gauges.
    /// </summary>
    [Fact]
    public void The_gauges_show_exactly_when_there_is_a_hero_record()
    {
        var screens = scene.Screens;
        GameManager.Instance!.PlayerInfo = new PlayerInfo();
        screens.ResetPlayerGauge();
        Assert.True(screens.playerGauges!.ActiveSelf);
        GameManager.Instance.PlayerInfo = null;
        screens.ResetPlayerGauge();
        Assert.False(screens.playerGauges.ActiveSelf);
    }

    [Fact]
    public void The_play_screens_show_only_in_play_and_the_main_menu_resets_the_buttons()
    {
        var screens = scene.Screens;
        Assert.False(screens.touchController!.ActiveSelf);
        Assert.False(screens.pauseButton!.ActiveSelf);

        var hero = scene.StartPlay();
        Assert.True(screens.touchController.ActiveSelf);
        Assert.True(screens.pauseButton.ActiveSelf);
        Assert.True(screens.playerGauges!.ActiveSelf);

        // Three things are moved from their resting state: the heal button is enabled, the special
        // power is used and the upgrade panel is opened. Returning to the main menu has to undo
        // them all.
        scene.Touch.healLightStoneButton!.Interactable = true;
        scene.Touch.ActivateSpecialPower();
        scene.Gauges.RequestUpgrade(_ => { });
        Assert.True(scene.Panel.IsShowing);

        screens.GaugesStatus = GaugesStatus.MainMenu;
        Assert.False(scene.Panel.IsShowing);
        Assert.False(screens.touchController.ActiveSelf);
        Assert.True(scene.Touch.specialPowerButton!.Interactable);
        Assert.False(scene.Touch.healLightStoneButton.Interactable);
        // The attack button must carry its plain attack picture again, the very sprite object from
        // the touch controller's set.
        Assert.Same(scene.Touch.touchControllerImages!.attackSprite, Icon(scene.Touch.attackButton!).Sprite);
        Assert.NotNull(hero);
    }

    [Fact]
    public void The_debug_read_outs_draw_in_the_bottom_left_corner_and_leave_the_portrait_and_bars_alone()
    {
        scene.StartPlay();
        scene.Step(45);
        // With the clock no longer advancing by itself, the scene should look alike in both
        // captures, leaving the overlay as the difference.
        scene.Game.Clock.AutoAdvance = false;
        var host = scene.Game.Host;
        scene.Step();
        var off = host.Platform.Graphics.CaptureFrame();
        host.Rendering.DebugOverlayVisible = true;
        scene.Step(2);
        var on = host.Platform.Graphics.CaptureFrame();

        var gold = Color.FromHex("fee761").ToRgba32();
        var cyan = Color.FromHex("2ce8f5").ToRgba32();
        // Counts the pixels that changed between the captures and are now gold or cyan, so other
        // changes are not counted. Rows are 480 pixels long: x 10, y 2 is index 970. The right and
        // bottom limits are exclusive.
        int ReadOutPixels(int left, int top, int right, int bottom)
        {
            var count = 0;
            for (var y = top; y < bottom; y++)
            {
                for (var x = left; x < right; x++)
                {
                    var pixel = on[y * 480 + x];
                    if (pixel != off[y * 480 + x] && (pixel == gold || pixel == cyan))
                        count++;
                }
            }
            return count;
        }
        // The portrait with the three bars and the level, then the bottom-left corner.
        Assert.Equal(0, ReadOutPixels(0, 0, 150, 44));
        // The corner is 80 wide and covers rows 246 to 269. The check asks for more than 20 pixels
        // and not an exact count, since the numbers drawn can differ.
        Assert.True(ReadOutPixels(0, 270 - 24, 80, 270) > 20, "the frame rate and object count are in the corner");
    }

    /// <summary>
    /// The picture belongs to the action button controller on the same object, not to the button
    /// itself.
    /// </summary>
    private static Shardkeep.Engine.Ui.UiImage Icon(Shardkeep.Engine.Ui.UiButton button) =>
        button.GetComponent<TouchActionButtonController>()!.iconImage!;
}
