/*
 * Checks how a missing or unreachable X display is reported, both by the probe and by the
 * exception from opening a window. The failure cases replace DISPLAY and WAYLAND_DISPLAY for the
 * whole process through DisplayVariables, which restores them when disposed. The success case
 * leaves the variables alone and needs a display that answers.
 */
using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>Changes DISPLAY for the process, so it shares the serial collection with the window tests.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class DisplayProbeTests
{
    [LinuxFact]
    public void MissingOrUnreachableDisplaysAreReported()
    {
        (string? Display, string? Wayland, string Expected)[] cases =
        [
            (null, null, "DISPLAY is not set"),
            ("", null, "DISPLAY is not set"),
            (null, "wayland-0", "WAYLAND_DISPLAY is set but DISPLAY is not"),
            (":987", null, "cannot connect to the X server at DISPLAY=:987"),
        ];
        foreach (var (display, wayland, expected) in cases)
        {
            // Disposed at the end of each pass, so every case starts from the real variables and a
            // failed assert still restores them.
            using var _ = new DisplayVariables(display, wayland);
            Assert.False(DisplayProbe.HasDisplay(out var reason), $"DISPLAY={display}, WAYLAND_DISPLAY={wayland}");
            Assert.Contains(expected, reason);
        }
    }

    [DisplayFact]
    public void AReachableDisplayKeepsOneConnectionSoTheServerNeverResetsUnderUs()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;

        Assert.True(DisplayProbe.HasDisplay(out _));
        Assert.True(DisplayProbe.HasDisplay(out _));

        // An X server may reset when its last client disconnects, so the probe must still hold its
        // connection after answering.
        Assert.True(DisplayProbe.IsHolding(display));
    }

    [LinuxFact]
    public void OpeningAWindowWithoutDisplaySaysWhatIsMissing()
    {
        using var _ = new DisplayVariables(null, null);
        // The constructor itself must throw, with the probe's reason placed in brackets inside the
        // message.
        var error = Assert.Throws<NoDisplayException>(() => new RaylibPlatform(new RaylibPlatformOptions()));
        Assert.Equal("No display found (DISPLAY is not set).", error.Message);
    }

    /// <summary>Sets the display variables for a case and puts the old ones back.</summary>
    private sealed class DisplayVariables : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so these keep the values from before
        /// the change.
        /// </summary>
        private readonly string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        private readonly string? oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

        public DisplayVariables(string? display, string? wayland)
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }
}
