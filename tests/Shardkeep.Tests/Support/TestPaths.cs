namespace Shardkeep.Tests.Support;

public static class TestPaths
{
    /// <summary>The game's assets, copied beside the test assembly by the build.</summary>
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>A file of the repository, found by walking up from the test assembly's folder.</summary>
    public static string RepositoryFile(string name)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var path = Path.Combine(folder.FullName, name);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException($"no {name} above {AppContext.BaseDirectory}");
    }
}
