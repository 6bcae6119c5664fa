/*
 * Draws a live picture of the physics state over the scene. The constructor hands Draw to the
 * renderer as an overlay, and each call does nothing unless the debug overlay is visible. Draw
 * walks the simple colliders, then the tilemaps, then the bodies, so velocity lines and contacts
 * land on top of the outlines. Outlines are computed from the transforms at draw time, while
 * contacts come from the last step, so the two can sit apart if something moved in between.
 */
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// What the debug overlay (F3) shows of physics: solid shapes green, one-way platforms yellow, triggers
/// cyan, each moving body's velocity as an orange line (a tenth of a second ahead) and the last step's
/// contacts as red points with their normals.
/// </summary>
internal sealed class PhysicsDebugOverlay
{
    private const int CircleSegments = 16;
    private const float VelocitySeconds = 0.1f;
    private const float NormalLength = 0.4f;

    private static readonly Color Solid = Color.FromHex("63c74d");
    private static readonly Color OneWay = Color.FromHex("fee761");
    private static readonly Color Trigger = Color.FromHex("2ce8f5");
    private static readonly Color Velocity = Color.FromHex("f77622");
    private static readonly Color Contact = Color.FromHex("ff0044");
    /// <summary>
    /// Unit-circle points computed once; DrawShape scales them by each circle's radius.
    /// </summary>
    private static readonly Vector2[] Ring = MakeRing();

    private readonly PhysicsWorld world;
    private readonly RenderSystem rendering;

    public PhysicsDebugOverlay(PhysicsWorld world, RenderSystem rendering)
    {
        this.world = world;
        this.rendering = rendering;
        rendering.AddOverlay(Draw);
    }

    private void Draw(DrawContext context)
    {
        if (!rendering.DebugOverlayVisible)
            return;
        var colliders = world.SimpleColliders;
        for (var i = 0; i < colliders.OrderCount; i++)
        {
            var collider = colliders.AtPosition(i);
            // A null is a hole left by a collider that has gone, which stays until the order is
            // closed up.
            if (collider is null || !collider.IsLive)
                continue;
            var shape = collider.ComputeShape();
            DrawShape(context, shape, collider.IsTrigger ? Trigger : Solid, collider.Transform.Rotation);
        }
        foreach (var tilemap in world.TilemapColliders)
        {
            if (!tilemap.IsLive || tilemap.Tilemap is null)
                continue;
            // Must come before the runs are read, as drawing may happen before a step has built
            // them.
            tilemap.EnsureBuilt();
            var origin = tilemap.WorldOrigin();
            for (var i = 0; i < tilemap.RunCount; i++)
            {
                var shape = tilemap.GetShape(i, origin);
                // Trigger is tested first, so a one-way shape in a trigger tilemap shows as a
                // trigger. The zero rotation would only affect a circle's spoke.
                DrawShape(context, shape, tilemap.IsTrigger ? Trigger : shape.OneWay ? OneWay : Solid, 0f);
            }
        }
        foreach (var body in world.BodySlots)
        {
            // The step clears the contacts of kinematic bodies, so only dynamic ones show points
            // below.
            if (body is null || !body.IsMoving)
                continue;
            var at = body.Transform.Position;
            if (body.Velocity != Vector2.Zero)
                Line(context, at, at + body.Velocity * VelocitySeconds, Velocity);
            for (var i = 0; i < body.ContactCount; i++)
            {
                var contact = body.GetContact(i);
                var pixel = context.WorldToScreen(contact.Point);
                // Sized in pixels after conversion, so the 3 by 3 mark stays the same at any zoom.
                context.Device.FillRect(new Rect(pixel.X - 1, pixel.Y - 1, 3, 3), Contact);
                Line(context, contact.Point, contact.Point + contact.Normal * NormalLength, Contact);
            }
        }
    }

    private static void DrawShape(DrawContext context, in Shape shape, Color color, float rotation)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            var min = shape.Center - shape.Half;
            var max = shape.Center + shape.Half;
            Line(context, min, new Vector2(max.X, min.Y), color);
            Line(context, new Vector2(max.X, min.Y), max, color);
            Line(context, max, new Vector2(min.X, max.Y), color);
            Line(context, new Vector2(min.X, max.Y), min, color);
            return;
        }
        var r = shape.Radius;
        // The remainder closes the ring: segment 15 joins point 15 to point 0.
        for (var i = 0; i < CircleSegments; i++)
            Line(context, shape.Center + Ring[i] * r, shape.Center + Ring[(i + 1) % CircleSegments] * r, color);
        // A spoke shows the spin of rolling things.
        Line(context, shape.Center, shape.Center + MathUtil.Rotate(new Vector2(r, 0f), rotation), color);
    }

    private static void Line(DrawContext context, Vector2 from, Vector2 to, Color color) =>
        context.Device.DrawLine(context.WorldToScreen(from), context.WorldToScreen(to), color);

    private static Vector2[] MakeRing()
    {
        var ring = new Vector2[CircleSegments];
        for (var i = 0; i < CircleSegments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / CircleSegments);
            ring[i] = new Vector2(cos, sin);
        }
        return ring;
    }
}
