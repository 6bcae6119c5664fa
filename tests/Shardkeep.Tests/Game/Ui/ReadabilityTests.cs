/*
 * Starts the real game on its main menu with pixel drawing on and judges readability from captured
 * frames and component state. The constructor waits out the opening fade, so a test begins with
 * nothing over the picture. Tests then change the screen, the focus or a volume, step the host so
 * that the change is drawn, and compare pixels, colours or texts. xUnit builds a new instance for
 * each test case, so the host and the focus state are not carried from one case to the next.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Ui;

/// <summary>What the player reads on the main menu and the options, checked on the drawn frame.</summary>
[Collection(GameHostCollection.Name)]
public sealed class ReadabilityTests : IDisposable
{
    private const int WIDTH = GameManager.SCREEN_WIDTH;

    private readonly GameTestHost game = new(nameof(Level.MainMenu), drawPixels: true);

    public ReadabilityTests()
    {
        // Set before a test opens the options, because an unplayed tutorial brings up its note
        // there and could disturb focus and pixels.
        GamePlayObserver.Instance!.IsTutorialPlayed = true;
        // The menu fades in from black first.
        game.StepUntil(() => Shardkeep.Game.Ui.Effects.FadeScreenEffectController.Instance!.CoverColor.A == 0f, 120, "the fade-in");
        // One frame beyond the fade, so a captured frame was stepped wholly with the cover's alpha
        // at 0.
        game.Step();
    }

    public void Dispose() => game.Dispose();

    private ScreenGaugesController Screens => ScreenGaugesController.Instance!;
    private OptionsController Options => Screens.options!.GetComponent<OptionsController>()!;

    /// <summary>
    /// The array is read row by row, WIDTH pixels to a row: the pixel at (x, y) is at y * WIDTH +
    /// x.
    /// </summary>
    private Rgba32[] Frame() => game.Host.Platform.Graphics.CaptureFrame();

    /// <summary>
    /// The tap is scheduled for the coming frame and the second step passes with the key up, so
    /// repeated calls count as separate presses.
    /// </summary>
    private void Press(Key key)
    {
        game.Input.TapKey(key, game.Frame + 1);
        game.Step(2);
    }

    /// <summary>The contrast of two colours as the web's accessibility rules define it (1 to 21).</summary>
    private static double Contrast(Rgba32 a, Rgba32 b)
    {
        // Undoes the gamma curve of one channel. Bytes up to 10 take the straight branch, since 10
        // / 255 is about 0.0392; from 11 on the power curve applies.
        static double Channel(byte value)
        {
            var c = value / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        // The weights add up to 1, so black gives 0 and white gives 1.
        static double Luminance(Rgba32 c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (light, dark) = (Luminance(a), Luminance(b));
        // Callers may pass the colours in either order; the lighter must be on top for the ratio
        // to be 1 or more.
        if (light < dark)
            (light, dark) = (dark, light);
        // The 0.05 keeps the divisor above zero. White on black gives 1.05 / 0.05 = 21, and two
        // equal colours give 1.
        return (light + 0.05) / (dark + 0.05);
    }

    [Theory]
    [InlineData("Hint")]
    [InlineData("Version")]
    public void Main_menu_small_text_stands_out_from_every_colour_behind_it(string name)
    {
        var label = Screens.mainMenu!.FindChild(name)!.GetComponent<UiLabel>()!;
        var ink = label.Color.ToRgba32();
        var shadow = label.Shadow.ToRgba32();
        var frame = Frame();
        var rect = label.GetComponent<UiRect>()!.Rect;
        // Starts above any possible ratio, so the first background pixel replaces it.
        var worst = double.MaxValue;
        for (var y = rect.Y; y < rect.Bottom; y++)
        {
            for (var x = rect.X; x < rect.Right; x++)
            {
                var pixel = frame[y * WIDTH + x];
                // Only exact matches count as text. Any other pixel in the box, a blended glyph
                // edge included, is measured as background.
                if (pixel != ink && pixel != shadow)
                    worst = Math.Min(worst, Contrast(ink, pixel));
            }
        }
        // 4.5:1 is the minimum the accessibility rules set for text of normal size.
        Assert.True(worst >= 4.5, $"{name} has a contrast of only {worst:0.00}:1 against its background");
    }

    [Fact]
    public void The_main_menu_entries_sit_clear_of_the_window_behind_them()
    {
        // The window's footprint: what changes when it alone is hidden, with the menu away.
        var window = game.Host.Graph.Find("Window")!.GetComponent<SpriteRenderer>()!;
        // The menu goes first, so that its own text is in neither of the two frames and only the
        // window can make them differ.
        Screens.mainMenu!.SetActive(false);
        game.Step();
        var with = Frame();
        window.Visible = false;
        game.Step();
        var without = Frame();
        window.Visible = true;
        Screens.mainMenu.SetActive(true);
        game.Step();

        var menu = MenuController.Instance!;
        foreach (var item in menu.itemList)
        {
            var rect = item.text.GetComponent<UiRect>()!.Rect;
            for (var y = rect.Y; y < rect.Bottom; y++)
            {
                // Equal pixels mean the window draws nothing there. The scene must otherwise stand
                // still between the two captures, or an animation under an entry would fail this
                // too.
                for (var x = rect.X; x < rect.Right; x++)
                    Assert.True(with[y * WIDTH + x] == without[y * WIDTH + x], $"'{item.text.Text}' covers the window at ({x}, {y})");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_unfocused_entry_has_the_same_colour(int downPresses)
    {
        var menu = MenuController.Instance!;
        for (var i = 0; i < downPresses; i++)
            Press(Key.Down);
        // Confirms that focus starts on entry 0 and moves one entry per press, so downPresses also
        // names the focused entry in the loop below.
        Assert.Equal(downPresses, menu.focusedIndex);
        for (var i = 0; i < menu.itemList.Count; i++)
            Assert.Equal(i == downPresses ? menu.focusedItemColor : menu.normalItemColor, menu.itemList[i].text.Color);
    }

    /// <summary>
    /// Names rather than controls, because the data is read before a host exists; Control turns
    /// them into objects inside the test.
    /// </summary>
    public static TheoryData<string> OptionControls => ["master", "music", "effects", "tutorial", "shake", "buttons", "back"];

    private UiSelectable Control(string name) => name switch
    {
        "master" => Options.masterVolumeSlider!,
        "music" => Options.musicVolumeSlider!,
        "effects" => Options.soundFxVolumeSlider!,
        "tutorial" => Options.tutorialSlider!,
        "shake" => Options.screenShakeToggle!,
        "buttons" => Options.touchControlsToggle!,
        _ => Options.backButton!,
    };

    /// <summary>Gold pixels across the panel in the band of a control's row.</summary>
    private int GoldAround(UiSelectable control, Rgba32[] frame)
    {
        var gold = GameColors.Gold.ToRgba32();
        var panel = Screens.options!.FindChild("Panel")!.GetComponent<UiRect>()!.Rect;
        var rect = control.Rect;
        var count = 0;
        // The band reaches 5 pixels above and below the control but stays inside the panel: rows
        // 40 to 51 would be searched from 35 to 56. It spans the panel's full width, so a frame
        // around the whole row is counted as well as a button's border.
        for (var y = Math.Max(panel.Y, rect.Y - 5); y < Math.Min(panel.Bottom, rect.Bottom + 5); y++)
        {
            for (var x = panel.X; x < panel.Right; x++)
                count += frame[y * WIDTH + x] == gold ? 1 : 0;
        }
        return count;
    }

    [Theory]
    [MemberData(nameof(OptionControls))]
    public void A_focused_option_is_marked_as_plainly_as_a_focused_button(string name)
    {
        Screens.GaugesStatus = GaugesStatus.Options;
        game.Step();
        game.Host.Ui.SetFocus(Options.backButton);
        game.Step();
        var buttonMark = GoldAround(Options.backButton!, Frame());
        // Without any gold on the focused button, the comparison below would pass for an unmarked
        // control.
        Assert.True(buttonMark > 0);

        var control = Control(name);
        game.Host.Ui.SetFocus(control);
        game.Step();
        var frame = Frame();
        Assert.True(GoldAround(control, frame) >= buttonMark, $"{name}: {GoldAround(control, frame)} gold pixels, a focused button has {buttonMark}");
        // One mark at a time: the row's frame, or the button's own border.
        var frames = new List<FocusFrame>();
        Screens.options!.GetComponentsInChildren(frames);
        // The back button shows its focus by its own border, so no FocusFrame may be showing for
        // it; every other control needs exactly one.
        Assert.Equal(name == "back" ? 0 : 1, frames.Count(frame => frame.IsShowing));
    }

    /// <summary>
    /// Values off the grid go to the next multiple of five in the key's direction: 37 becomes 40 or
    /// 35. The ends hold: 100 stays at 100, and 3 goes to 0 and stays there on the second press.
    /// </summary>
    [Theory]
    [InlineData(100f, Key.Left, 1, 95f)]
    [InlineData(100f, Key.Right, 1, 100f)]
    [InlineData(37f, Key.Right, 1, 40f)]
    [InlineData(37f, Key.Left, 1, 35f)]
    [InlineData(40f, Key.Right, 2, 50f)]
    [InlineData(3f, Key.Left, 2, 0f)]
    public void Volume_keys_move_by_five_and_the_value_shown_is_the_volume(float start, Key key, int presses, float expected)
    {
        var manager = GameManager.Instance!;
        manager.MasterVolume = start;
        Screens.GaugesStatus = GaugesStatus.Options;
        game.Step();
        // The keys act on the focused control, so the slider must have focus on opening without
        // the test setting it.
        Assert.Same(Options.masterVolumeSlider, game.Host.Ui.Focused);
        for (var i = 0; i < presses; i++)
            Press(key);

        Assert.Equal(expected, manager.MasterVolume, 3);
        var shown = Options.masterVolumeSlider!.Transform.Parent!.SceneObject.FindChild("Master volumeValue")!.GetComponent<UiLabel>()!;
        Assert.Equal($"{expected}%", shown.Text);
    }

    /// <summary>Each screen's key hint, with the keys and pad buttons it names, fits its box on its own lines.</summary>
    [Theory]
    [InlineData(GaugesStatus.MainMenu, "Hint")]
    [InlineData(GaugesStatus.WorldMap, "Explanation")]
    [InlineData(GaugesStatus.HeroChooserMenu, "Hint")]
    [InlineData(GaugesStatus.Market, "KeyHelp")]
    public void A_key_hint_fits_its_box_without_wrapping(GaugesStatus screen, string name)
    {
        Screens.GaugesStatus = screen;
        game.Step(2);
        var screenObject = screen switch
        {
            GaugesStatus.MainMenu => Screens.mainMenu,
            GaugesStatus.WorldMap => Screens.worldMap,
            GaugesStatus.HeroChooserMenu => Screens.heroChooserMenu,
            _ => Screens.market,
        };
        var labels = new List<UiLabel>();
        screenObject!.GetComponentsInChildren(labels, includeInactive: true);
        var hint = labels.Single(label => label.SceneObject.Name == name);
        // Proves the text names pad buttons, so the width measured below is that of the full hint.
        Assert.Contains("Pad", hint.Text);
        var box = hint.GetComponent<UiRect>()!.Rect;
        // The preferred width is what the text asks for on its own lines; more than the box would
        // force a wrap.
        Assert.True(hint.GetPreferredSize().Width <= box.Width, $"\"{hint.Text}\" needs {hint.GetPreferredSize().Width} px of its {box.Width}");
    }
}
