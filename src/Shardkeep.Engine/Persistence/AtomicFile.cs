namespace Shardkeep.Engine.Persistence;

/// <summary>
/// File replacement in one step: the new content goes to a temporary file beside the target,
/// then is moved over it, so a failure or a crash never leaves a half-written target.
/// </summary>
public static class AtomicFile
{
    /// <summary>A fresh hidden file name in the target's folder (same folder, so the move is a rename).</summary>
    public static string TemporaryPathFor(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? throw new IOException($"{path} has no folder to write into");
        return Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.tmp");
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/>; on failure the destination is as it was.</summary>
    public static void Copy(string source, string destination)
    {
        var temporary = TemporaryPathFor(destination);
        try
        {
            using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var to = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                from.CopyTo(to);
                to.Flush(flushToDisk: true);
            }
            File.Move(temporary, Path.GetFullPath(destination), overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Deletes a leftover temporary file; a failure here must not hide the error being reported.</summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: its name never clashes with a real one.
        }
    }
}
