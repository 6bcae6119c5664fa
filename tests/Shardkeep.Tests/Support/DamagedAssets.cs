namespace Shardkeep.Tests.Support;

/// <summary>A private copy of the game's assets in a temporary folder, to damage one file at a time.</summary>
public sealed class DamagedAssets : IDisposable
{
    public DamagedAssets()
        : this(Path.Combine(Path.GetTempPath(), "shardkeep-assets", Guid.NewGuid().ToString("N")))
    {
    }

    /// <summary>A copy of the assets made at <paramref name="root"/>.</summary>
    public DamagedAssets(string root)
    {
        Root = root;
        Copy(TestPaths.Assets, Root);
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Replaces the first <paramref name="find"/> of the file; returns the 1-based line it stood on.</summary>
    public int Replace(string relative, string find, string replacement)
    {
        var path = PathOf(relative);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} has no '{find}'");
        File.WriteAllText(path, text[..at] + replacement + text[(at + find.Length)..]);
        return LineOf(text, at);
    }

    /// <summary>The 1-based line of the first <paramref name="find"/> in the file as it is now.</summary>
    public int LineOf(string relative, string find)
    {
        var text = File.ReadAllText(PathOf(relative));
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{relative} has no '{find}'");
        return LineOf(text, at);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int LineOf(string text, int at) => text.AsSpan(0, at).Count('\n') + 1;

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
