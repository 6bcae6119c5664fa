namespace Shardkeep.Engine.Audio;

/// <summary>A recipe or score file of the audio folder: its kind (the folder), clip name and path.</summary>
internal readonly record struct ClipSourceFile(string Kind, string Name, string Path);
