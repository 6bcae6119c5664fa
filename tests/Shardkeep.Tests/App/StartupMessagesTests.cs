/*
 * Checks the text of StartupMessages.NoDisplay line by line, so the order of its lines matters as
 * well as the words.
 */
using Shardkeep;

namespace Shardkeep.Tests.App;

public sealed class StartupMessagesTests
{
    /// <summary>
    /// A process named dotnet gets the project command; another path is suggested as it stands.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/dotnet/dotnet", "xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Shardkeep")]
    [InlineData("/opt/shardkeep/Shardkeep", "xvfb-run -a -s \"-screen 0 1280x720x24\" /opt/shardkeep/Shardkeep")]
    public void Without_a_display_the_player_learns_how_to_play_and_that_headless_is_not_a_way_to(string process, string command)
    {
        var message = StartupMessages.NoDisplay("No display found (DISPLAY is not set).", process);
        var lines = message.Split('\n');
        Assert.Equal("No display found (DISPLAY is not set).", lines[0]);
        Assert.Contains("needs a desktop", lines[1]);
        // Trim removes the indent that sets the command apart.
        Assert.Equal(command, lines[2].Trim());
        Assert.Contains("--headless", lines[3]);
        Assert.Contains("cannot be played", lines[3]);
    }
}
