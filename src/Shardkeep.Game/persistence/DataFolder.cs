/*
 * Chooses the folder that holds the player's files and creates it on request. Resolve only works
 * out the path, so TryCreate has to run before anything is written there.
 */
namespace Shardkeep.Game.Persistence;

/// <summary>Where settings, saves and screenshots live: the user's data folder, or the --data-dir override.</summary>
public static class DataFolder
{
    public const string APPLICATION_FOLDER = "Shardkeep";

    public static string Resolve(string? overridePath)
    {
        // An override is used as given, without APPLICATION_FOLDER appended; a relative one is
        // taken from the current directory.
        if (!string.IsNullOrWhiteSpace(overridePath))
            return Path.GetFullPath(overridePath);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), APPLICATION_FOLDER);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", APPLICATION_FOLDER);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored: "/data" gives "/data/Shardkeep", but "data" falls
        // back to ".local/share/Shardkeep" under the user's profile.
        var baseFolder = string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseFolder, APPLICATION_FOLDER);
    }

    /// <summary>Makes sure the folder exists; returns false with a reason when it cannot be created.</summary>
    public static bool TryCreate(string folder, out string? problem)
    {
        try
        {
            // Succeeds when the folder already exists, so repeated calls do no harm.
            Directory.CreateDirectory(folder);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
