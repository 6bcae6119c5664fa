using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// Debug lines in world units, shown by the debug overlay (F3). A line lasts one frame, or for a
/// number of scaled seconds.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> lines = [];
    private readonly Time.GameTime time;

    internal DebugDraw(Time.GameTime time) => this.time = time;

    public IReadOnlyList<DebugLine> Lines => lines;

    public void Line(Vector2 from, Vector2 to, Color color, float durationSeconds = 0f) =>
        lines.Add(new DebugLine(from, to, color, time.Time + durationSeconds));

    internal void Draw(DrawContext context)
    {
        foreach (var line in lines)
            context.Device.DrawLine(context.WorldToScreen(line.From), context.WorldToScreen(line.To), line.Color);
    }

    /// <summary>After a frame is drawn: drop the lines whose time is over.</summary>
    internal void Expire()
    {
        var now = time.Time;
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].ExpiresAt <= now)
                lines.RemoveAt(i);
        }
    }

    public readonly record struct DebugLine(Vector2 From, Vector2 To, Color Color, double ExpiresAt);
}
