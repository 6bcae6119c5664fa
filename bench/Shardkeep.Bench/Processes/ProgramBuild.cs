using System.Diagnostics;

namespace Shardkeep.Bench.Processes;

/// <summary>
/// A built program the benchmarks start as a child process: the game (the repository's release
/// build, or the build <see cref="GAME_VARIABLE"/> names, such as a published one) or the bare window.
/// </summary>
public sealed class ProgramBuild
{
    /// <summary>Names another build of the game: its Shardkeep.dll, or a published Shardkeep executable.</summary>
    public const string GAME_VARIABLE = "SHARDKEEP_GAME";

    private ProgramBuild(string path) => Path = path;

    /// <summary>The .dll run under the dotnet host, or an executable run by itself.</summary>
    public string Path { get; }

    public static ProgramBuild Game()
    {
        if (Environment.GetEnvironmentVariable(GAME_VARIABLE) is { Length: > 0 } given)
        {
            var full = System.IO.Path.GetFullPath(given);
            if (!File.Exists(full))
                throw new FileNotFoundException($"{GAME_VARIABLE} names {full}, which does not exist");
            return new ProgramBuild(full);
        }
        return InRepository("Shardkeep", "src");
    }

    public static ProgramBuild BareWindow() => InRepository("Shardkeep.BareWindow", "bench");

    public ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var managed = Path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(managed ? "dotnet" : Path)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (managed)
            info.ArgumentList.Add(Path);
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        return info;
    }

    // The release build beside this one: the bench project builds both, and BenchmarkDotNet runs
    // its copy of the bench from a folder below the bench's own output.
    private static ProgramBuild InRepository(string project, string folder)
    {
        var root = RepositoryRoot()
            ?? throw new DirectoryNotFoundException($"no Shardkeep.slnx above {AppContext.BaseDirectory}; set {GAME_VARIABLE} to the game's build");
        var path = System.IO.Path.Combine(root, folder, project, "bin", "Release", "net10.0", project + ".dll");
        if (!File.Exists(path))
            throw new FileNotFoundException($"{path} is not built: run dotnet build -c Release first");
        return new ProgramBuild(path);
    }

    private static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Shardkeep.slnx")))
                return folder.FullName;
        }
        return null;
    }
}
