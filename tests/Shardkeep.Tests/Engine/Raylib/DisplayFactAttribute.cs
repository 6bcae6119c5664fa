using Shardkeep.Engine.RaylibBackend;

namespace Shardkeep.Tests.Engine.Raylib;

/// <summary>A fact that needs a real display; skipped, with the reason, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayProbe.HasDisplay(out var reason))
            Skip = $"{reason} Real-window tests need a display; run them under xvfb-run.";
    }
}
