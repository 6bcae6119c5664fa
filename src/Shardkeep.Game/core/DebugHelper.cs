/*
 * Outlines axis-aligned boxes with four debug lines. Both gizmo overloads end in DrawBox, which
 * stores the corners in the one Shared rectangle and then draws from it.
 */
using System.Numerics;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Core;

/// <summary>Boxes drawn as debug lines, visible in the debug overlay (F3).</summary>
public static class DebugHelper
{
    /// <summary>The four corners of the last box drawn.</summary>
    public sealed class Rectangle
    {
        public Vector2 LeftTopCorner;
        public Vector2 RightTopCorner;
        public Vector2 RightBottomCorner;
        public Vector2 LeftBottomCorner;
    }

    /// <summary>
    /// Overwritten by each DrawBox call, so read the corners before the next box is drawn.
    /// </summary>
    public static readonly Rectangle Shared = new();

    /// <summary>Start is the left-top corner and end the right-bottom one.</summary>
    public static void DrawBox(Vector2 start, Vector2 end, Color color, float duration = 0f)
    {
        // Stored ahead of the host check, so the corners are up to date even when no host is
        // running and nothing is drawn.
        Shared.LeftTopCorner = start;
        Shared.RightTopCorner = new Vector2(end.X, start.Y);
        Shared.RightBottomCorner = end;
        Shared.LeftBottomCorner = new Vector2(start.X, end.Y);
        var debug = GameHost.Current?.Rendering.Debug;
        if (debug is null)
            return;
        debug.Line(Shared.LeftTopCorner, Shared.RightTopCorner, color, duration);
        debug.Line(Shared.RightTopCorner, Shared.RightBottomCorner, color, duration);
        debug.Line(Shared.RightBottomCorner, Shared.LeftBottomCorner, color, duration);
        debug.Line(Shared.LeftBottomCorner, Shared.LeftTopCorner, color, duration);
    }

    public static void DrawBoxGizmo(Vector2 start, Vector2 end, Color color) => DrawBox(start, end, color);

    public static void DrawBoxGizmo(Vector2 center, float width, float height, Color color)
    {
        var half = new Vector2(width * 0.5f, height * 0.5f);
        // Y grows upwards here, so the top adds half the height: centre (10, 5), width 4 and
        // height 2 give start (8, 6) and end (12, 4).
        DrawBox(new Vector2(center.X - half.X, center.Y + half.Y), new Vector2(center.X + half.X, center.Y - half.Y), color);
    }
}
