/*
 * Sends key presses, focus changes and a close request through the X server and checks what the
 * platform reports. A FakeKeyboard acts on the window from its own X connection, and Frame then
 * presents a picture and polls the input. Several frames are run after opening or focusing,
 * because X events arrive some time after their cause. Each test opens its own window and closes
 * it at the end.
 */
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>Real key presses through the X server into the game window.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class RealWindowInputTests
{
    [KeyboardFact]
    public void A_tap_shorter_than_a_frame_reads_down_for_one_frame_and_F12_writes_no_file_of_the_library()
    {
        // Taken before the window opens, so files that were already there do not count against the
        // test.
        var before = LibraryScreenshots();
        using var keyboard = FakeKeyboard.TryOpen(out var reason) ?? throw new InvalidOperationException(reason);
        using var platform = new RaylibPlatform(new RaylibPlatformOptions { Title = "Shardkeep input tests", VSync = false });
        // At 30 frames a second a frame lasts about 33 ms, far longer than a tap.
        platform.SetTargetFrameRate(30);
        var state = new RawInputState();
        for (var i = 0; i < 5; i++)
            Frame(platform, state);
        keyboard.Focus(platform.NativeWindowHandle);
        for (var i = 0; i < 5; i++)
            Frame(platform, state);

        var seen = "";
        // Each tap is followed by two frames and should add "D."; a lost tap would add ".." and
        // one that sticks "DD".
        for (var tap = 0; tap < 3; tap++)
        {
            keyboard.Tap(FakeKeyboard.Space);
            // The tap is over long before the frame ends; it must still show, once.
            Frame(platform, state);
            seen += state.IsKeyDown(Key.Space) ? "D" : ".";
            Frame(platform, state);
            seen += state.IsKeyDown(Key.Space) ? "D" : ".";
        }
        Assert.Equal("D.D.D.", seen);

        // Raylib has a screenshot key of its own on F12, so the press must not leave a picture in
        // the working directory.
        keyboard.Tap(FakeKeyboard.F12);
        for (var i = 0; i < 4; i++)
            Frame(platform, state);
        Assert.Equal(before, LibraryScreenshots());
    }

    [KeyboardFact]
    public void The_window_reports_losing_the_keyboard_focus()
    {
        using var keyboard = FakeKeyboard.TryOpen(out var reason) ?? throw new InvalidOperationException(reason);
        using var platform = new RaylibPlatform(new RaylibPlatformOptions { Title = "Shardkeep focus tests", VSync = false });
        platform.SetTargetFrameRate(30);
        var state = new RawInputState();
        keyboard.Focus(platform.NativeWindowHandle);
        for (var i = 0; i < 5; i++)
            Frame(platform, state);
        Assert.True(platform.IsFocused);

        // The window stays open and only the focus moves, so IsFocused has to follow the focus
        // itself.
        keyboard.FocusRoot();
        for (var i = 0; i < 5; i++)
            Frame(platform, state);
        Assert.False(platform.IsFocused);
    }

    [KeyboardFact]
    public void The_close_button_is_seen_however_many_times_the_window_is_sampled_in_the_frame()
    {
        using var keyboard = FakeKeyboard.TryOpen(out var reason) ?? throw new InvalidOperationException(reason);
        using var platform = new RaylibPlatform(new RaylibPlatformOptions { Title = "Shardkeep close tests", VSync = false });
        platform.SetTargetFrameRate(30);
        var state = new RawInputState();
        for (var i = 0; i < 5; i++)
            Frame(platform, state);
        Assert.False(platform.CloseRequested);
        // The search is by exact title, so this text must equal the one in the options above.
        var window = keyboard.FindWindow("Shardkeep close tests");
        Assert.NotEqual(0, window);

        keyboard.PressCloseButton(window);
        // The frame's wait samples the window many times; the request comes in at one of them.
        Frame(platform, state);
        // After a second full frame the request must still stand, so a flag that lasts for a
        // single sample would fail.
        Frame(platform, state);
        Assert.True(platform.CloseRequested);
    }

    /// <summary>
    /// EndFrame comes before Poll because key events are gathered during the frame's wait. The
    /// state is cleared first, so a key reads as down only if this poll reports it.
    /// </summary>
    private static void Frame(RaylibPlatform platform, RawInputState state)
    {
        platform.Graphics.BeginFrame(Color.Black);
        platform.Graphics.EndFrame();
        state.Clear();
        platform.Input.Poll(state, 0);
    }

    // Names with their times: the library numbers its files from 000 in every run, so one left by an
    // earlier run would be written again under the same name.
    private static string[] LibraryScreenshots() =>
        Array.ConvertAll(Directory.GetFiles(Environment.CurrentDirectory, "screenshot*.png"), f => $"{f} {File.GetLastWriteTimeUtc(f):O}");
}
