using Shardkeep.Engine.Hosting;

namespace Shardkeep.Game.Persistence;

/// <summary>
/// A copy of the player's game file in a temporary folder of its own, for the developer previews that
/// save (an unlock, a hero record): saves go to the copy, never to the player's progress, and the
/// folder goes with the host.
/// </summary>
public static class ThrowawaySaveCopy
{
    /// <summary>Points the save manager at a fresh copy named after <paramref name="purpose"/>; deleted when <paramref name="host"/> is disposed.</summary>
    public static void Use(string purpose, GameHost? host)
    {
        var copy = Path.Combine(Path.GetTempPath(), $"shardkeep-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(copy);
        if (SaveManager.DataDirectory is { } real && File.Exists(Path.Combine(real, SaveManager.SAVE_FILE_NAME)))
            File.Copy(Path.Combine(real, SaveManager.SAVE_FILE_NAME), Path.Combine(copy, SaveManager.SAVE_FILE_NAME), overwrite: true);
        SaveManager.DataDirectory = copy;
        if (host is not null)
            host.Disposing += _ => Delete(copy);
    }

    private static void Delete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms nothing; the preview has already ended.
        }
    }
}
