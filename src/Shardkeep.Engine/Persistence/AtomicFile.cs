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
            using var from = RegularFile.OpenRead(source);
            using var to = CreateTemporary(temporary);
            CopyMeasured(from, to);
            to.Flush(flushToDisk: true);
            File.Move(temporary, Path.GetFullPath(destination), overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Creates a temporary file locked against others for as long as it is open. It stays open
    /// until it has been moved over its target, so an unlocked one is left over from a write that
    /// was cut off.
    /// </summary>
    internal static FileStream CreateTemporary(string path) =>
        new(path, FileMode.CreateNew, FileAccess.Write, OperatingSystem.IsWindows() ? FileShare.Delete : FileShare.None, bufferSize: 4096);

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="fileNames"/> in
    /// <paramref name="folder"/> left behind when they were cut off (a crash, a kill, a power cut).
    /// Only files named as this class names them are touched, and only those no running write
    /// holds open. Returns how many were deleted.
    /// </summary>
    public static int RemoveLeftovers(string folder, IReadOnlyList<string> fileNames)
    {
        if (!Directory.Exists(folder))
            return 0;
        var removed = 0;
        foreach (var path in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (!IsTemporaryNameOf(Path.GetFileName(path), fileNames) || IsInUse(path))
                continue;
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
        return removed;
    }

    /// <summary>True for <c>.{name}.{32 hex digits}.tmp</c> with one of the names.</summary>
    internal static bool IsTemporaryNameOf(string fileName, IReadOnlyList<string> names)
    {
        foreach (var name in names)
        {
            var prefixLength = name.Length + 2;
            if (fileName.Length != prefixLength + 32 + 4 || fileName[0] != '.' || fileName[prefixLength - 1] != '.'
                || !fileName.AsSpan(1, name.Length).SequenceEqual(name) || !fileName.EndsWith(".tmp", StringComparison.Ordinal))
                continue;
            var guid = fileName.AsSpan(prefixLength, 32);
            if (!guid.ContainsAnyExcept("0123456789abcdef"))
                return true;
        }
        return false;
    }

    // A file that is not regular is not ours; one that cannot be opened alone belongs to a write.
    private static bool IsInUse(string path)
    {
        try
        {
            RegularFile.OpenRead(path).Dispose();
            using var alone = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    // Copies the length the file had when opened and no more: a device under a save file's name
    // (a link to /dev/zero, say) measures 0 but would read for ever.
    private static void CopyMeasured(FileStream from, FileStream to)
    {
        var left = from.Length;
        Span<byte> buffer = stackalloc byte[16 * 1024];
        while (left > 0)
        {
            var read = from.Read(buffer[..(int)Math.Min(buffer.Length, left)]);
            if (read == 0)
                break;
            to.Write(buffer[..read]);
            left -= read;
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
