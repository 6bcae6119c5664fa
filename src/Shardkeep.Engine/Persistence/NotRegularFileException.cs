namespace Shardkeep.Engine.Persistence;

/// <summary>A path that names a pipe, a device or a socket where a regular file was expected.</summary>
public sealed class NotRegularFileException(string path) : IOException($"{path} is not a regular file")
{
    public string Path { get; } = path;
}
