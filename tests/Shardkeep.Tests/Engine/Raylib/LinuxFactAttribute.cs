namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>A fact about the Linux display checks; other systems always report a display.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Only Linux looks for DISPLAY and an X server.";
    }
}
