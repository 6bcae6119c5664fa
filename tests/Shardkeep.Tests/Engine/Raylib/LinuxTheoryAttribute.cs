namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>A theory about Linux process plumbing; other systems skip it.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Only runs on Linux.";
    }
}
