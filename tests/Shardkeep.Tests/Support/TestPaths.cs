namespace Shardkeep.Tests.Support;

public static class TestPaths
{
    /// <summary>The game's assets, copied beside the test assembly by the build.</summary>
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");
}
