using Shardkeep.Engine.Replay;

namespace Shardkeep;

/// <summary>
/// The data folder's own files (settings, saves, statistics) as a run starts from them: a recording
/// carries them so its replay starts from the same progress and key bindings, in a folder of its own.
/// The caches and screenshots below it are not the game's state and stay out.
/// </summary>
public static class RecordedRunFiles
{
    public static List<RecordedAttachment> Snapshot(string dataDirectory)
    {
        var files = new List<RecordedAttachment>();
        if (!Directory.Exists(dataDirectory))
            return files;
        var paths = Directory.GetFiles(dataDirectory);
        Array.Sort(paths, StringComparer.Ordinal);
        foreach (var path in paths)
            files.Add(new RecordedAttachment(Path.GetFileName(path), File.ReadAllBytes(path)));
        return files;
    }

    /// <summary>Writes the recorded files into <paramref name="folder"/>; a name with a path in it is refused.</summary>
    public static void Restore(InputRecording recording, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in recording.Attachments)
        {
            if (file.Name.Length == 0 || Path.GetFileName(file.Name) != file.Name || file.Name is "." or "..")
                throw new RecordingException($"the recording carries a file with a path in its name ('{file.Name}')");
            File.WriteAllBytes(Path.Combine(folder, file.Name), file.Content);
        }
    }
}
