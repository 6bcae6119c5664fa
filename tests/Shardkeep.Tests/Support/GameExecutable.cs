using System.Diagnostics;

namespace Shardkeep.Tests.Support;

/// <summary>
/// The built game program copied with its own assets into a temporary folder, run as a process
/// (through the dotnet host), so its exit code and its messages can be checked from outside.
/// </summary>
public sealed class GameExecutable : IDisposable
{
    private static readonly string[] ProgramFiles =
    [
        "Shardkeep.dll", "Shardkeep.runtimeconfig.json", "Shardkeep.deps.json", "Shardkeep.Game.dll",
        "Shardkeep.Engine.dll", "Shardkeep.Engine.Raylib.dll", "Raylib-cs.dll", "System.IO.Hashing.dll",
    ];

    public GameExecutable()
    {
        Folder = Path.Combine(Path.GetTempPath(), "shardkeep-program", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (var file in ProgramFiles)
            File.Copy(Path.Combine(AppContext.BaseDirectory, file), Path.Combine(Folder, file));
        Assets = new DamagedAssets(Path.Combine(Folder, "assets"));
    }

    /// <summary>The program's folder; its assets are in <c>assets</c> beside it.</summary>
    public string Folder { get; }

    public DamagedAssets Assets { get; }

    public (int ExitCode, string Output, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        start.ArgumentList.Add(Path.Combine(Folder, "Shardkeep.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
