using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>
/// Bodies and colliders leave holes in the world's arrays that are closed before the next step, and
/// their slots go to newcomers. A world that saw others come and go must move and answer queries for
/// the ones that stayed exactly as a world that only ever held those.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class WorldStorageTests
{
    private const int Count = 36;
    private const int OthersLayer = 4;

    public enum Churn
    {
        /// <summary>Every third object destroyed before the first step.</summary>
        DestroyedAtStart,
        /// <summary>Taken out in mid-flight, then a query binds the colliders again before the next step.</summary>
        DeactivatedThenQueried,
        /// <summary>Deactivated, then brought back later (they join again at the end).</summary>
        DeactivatedAndBack,
        /// <summary>Destroyed and replaced by as many new objects, which take the free slots.</summary>
        ReplacedByNewcomers,
        /// <summary>Bodies switched off and on, and colliders disabled, without leaving the world.</summary>
        SwitchedOff,
    }

    [Theory]
    [InlineData(Churn.DestroyedAtStart)]
    [InlineData(Churn.DeactivatedThenQueried)]
    [InlineData(Churn.DeactivatedAndBack)]
    [InlineData(Churn.ReplacedByNewcomers)]
    [InlineData(Churn.SwitchedOff)]
    public void The_bodies_that_stay_move_and_are_found_as_if_the_others_never_were(Churn churn)
    {
        var withOthers = Play(churn, withOthers: true);
        var alone = Play(churn, withOthers: false);

        Assert.Equal(alone.Frames.Count, withOthers.Frames.Count);
        for (var frame = 0; frame < alone.Frames.Count; frame++)
            Assert.Equal(alone.Frames[frame], withOthers.Frames[frame]);
        Assert.Equal(alone.Queries, withOthers.Queries);
        Assert.Contains(alone.Frames[^1], line => line.Contains(" True ", StringComparison.Ordinal)); // something landed
        Assert.Contains(alone.Queries, line => line.Contains(" s", StringComparison.Ordinal)); // queries found stayers
    }

    private static Run Play(Churn churn, bool withOthers)
    {
        using var arena = new PhysicsArena();
        arena.Tiles(PhysicsArena.Walled);
        var physics = arena.Physics;
        arena.Box("ledge", new Vector2(15f, 4f), new Vector2(6f, 0.5f));
        var stayers = new List<Body>();
        var others = new List<Body>();
        for (var i = 0; i < Count; i++)
        {
            var other = i % 3 == 0;
            if (other && !withOthers)
                continue;
            (other ? others : stayers).Add(AddBody(arena, other ? $"o{i}" : $"s{i}", i));
        }

        var run = new Run();
        for (var frame = 0; frame < 60; frame++)
        {
            if (withOthers)
                Disturb(arena, churn, frame, others);
            if (churn == Churn.SwitchedOff && frame is >= 10 and < 20)
                SwitchOff(stayers, frame);
            if (frame == 8)
                Query(physics, run, frame);
            if (frame == 12)
            {
                // Written after others left and their holes were closed: each lands on its own body.
                for (var i = 0; i < stayers.Count; i++)
                {
                    var body = stayers[i];
                    body.Velocity = new Vector2(i % 5 - 2f, 3f + i % 4);
                    body.GravityScale = 0.5f + i % 3 * 0.25f;
                    body.Mass = 1f + i;
                    body.LinearDrag = i % 2 * 0.3f;
                    body.AddImpulse(new Vector2(0.5f, 0f));
                    Assert.Equal(new Vector2(i % 5 - 2f + 0.5f / (1f + i), 3f + i % 4), body.Velocity);
                    Assert.Equal(1f + i, body.Mass);
                }
            }
            arena.Step();
            run.Frames.Add(Describe(stayers));
            if (frame % 15 == 14)
                Query(physics, run, frame);
        }
        return run;
    }

    private static Body AddBody(PhysicsArena arena, string name, int i)
    {
        var at = new Vector2(3f + i % 12 * 2f, 6f + i / 12 * 3f);
        Collider collider = i % 2 == 0
            ? arena.Box(name, at, new Vector2(0.8f, 0.6f), BodyType.Dynamic)
            : arena.Circle(name, at, 0.4f, BodyType.Dynamic);
        collider.Material = new PhysicsMaterial(0.4f, i % 4 * 0.2f);
        // The others sit on a layer the queries leave out.
        if (!name.StartsWith('s'))
            collider.SceneObject.Layer = OthersLayer;
        var body = collider.AttachedBody!;
        body.Velocity = new Vector2(i % 7 - 3f, i % 5);
        body.AngularVelocity = i * 10f;
        body.AngularDrag = i % 3 * 0.1f;
        body.FreezeRotation = i % 5 == 0;
        return body;
    }

    private static void Disturb(PhysicsArena arena, Churn churn, int frame, List<Body> others)
    {
        var graph = arena.Test.Graph;
        switch (churn)
        {
            case Churn.DestroyedAtStart when frame == 0:
                foreach (var body in others)
                    graph.Destroy(body.SceneObject);
                break;
            case Churn.DeactivatedThenQueried when frame == 6:
                foreach (var body in others)
                    body.SceneObject.SetActive(false);
                break;
            case Churn.DeactivatedAndBack when frame is 4 or 9:
                for (var i = frame == 4 ? 0 : 1; i < others.Count; i += 2)
                    others[i].SceneObject.SetActive(false);
                break;
            case Churn.DeactivatedAndBack when frame == 16:
                foreach (var body in others)
                    body.SceneObject.SetActive(true);
                break;
            case Churn.ReplacedByNewcomers when frame is 3 or 20:
                foreach (var body in others)
                    graph.Destroy(body.SceneObject);
                for (var i = 0; i < others.Count; i++)
                    others[i] = AddBody(arena, $"n{frame}.{i}", i * 3 + frame);
                break;
            case Churn.SwitchedOff when frame == 5:
                for (var i = 0; i < others.Count; i++)
                {
                    if (i % 2 == 0)
                        others[i].Simulated = false;
                    else
                        others[i].GetComponent<Collider>()!.Enabled = false;
                }
                break;
        }
        // A query right after the changes binds the colliders again before the step closes the holes.
        if (churn == Churn.DeactivatedThenQueried && frame == 6)
            _ = arena.Physics.OverlapPoint(new Vector2(-50f, -50f));
    }

    private static void SwitchOff(List<Body> stayers, int frame)
    {
        var body = stayers[frame % stayers.Count];
        body.Simulated = !body.Simulated;
        var collider = stayers[(frame * 5) % stayers.Count].GetComponent<Collider>()!;
        collider.Enabled = !collider.Enabled;
    }

    /// <summary>Ray, cast and overlap answers that only stayers (and the room) can give.</summary>
    private static void Query(PhysicsWorld physics, Run run, int frame)
    {
        const int stayersOnly = ~(1 << OthersLayer);
        var hits = new PhysicsHit[64];
        var found = new Collider[64];
        for (var x = 2f; x < 28f; x += 1.5f)
        {
            var down = physics.Raycast(new Vector2(x, 15f), -Vector2.UnitY, 20f, stayersOnly);
            var cast = physics.BoxCast(new Vector2(x, 15f), new Vector2(0.3f, 0.3f), -Vector2.UnitY, 20f, stayersOnly);
            var count = physics.RaycastAll(new Vector2(x, 15f), -Vector2.UnitY, 20f, hits, stayersOnly);
            var line = $"{frame} {x}: {Hit(down)} / {Hit(cast)} /";
            for (var i = 0; i < count; i++)
                line += $" {Hit(hits[i])}";
            run.Queries.Add(line);
        }
        var overlaps = physics.OverlapBoxAll(new Vector2(15f, 8f), new Vector2(26f, 14f), found, stayersOnly);
        run.Queries.Add($"{frame} box: " + string.Join(",", found[..overlaps].Select(c => c.Name).Order(StringComparer.Ordinal)));
    }

    private static string Hit(in PhysicsHit hit) =>
        hit.Hit ? $"{hit.Collider!.Name} {BitConverter.SingleToInt32Bits(hit.Distance):x8}" : "-";

    private static List<string> Describe(List<Body> bodies)
    {
        var lines = new List<string>();
        foreach (var body in bodies)
        {
            var line = $"{body.Name} {Bits(body.Position)} {Bits(body.Velocity)} {BitConverter.SingleToInt32Bits(body.AngularVelocity):x8} {body.IsGrounded} {body.GroundCollider?.Name}";
            for (var i = 0; i < body.ContactCount; i++)
            {
                var contact = body.GetContact(i);
                line += $" | {contact.OtherCollider.Name} {Bits(contact.Point)} {Bits(contact.Normal)}";
            }
            lines.Add(line);
        }
        return lines;
    }

    private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8}";

    private sealed class Run
    {
        public List<List<string>> Frames { get; } = [];
        public List<string> Queries { get; } = [];
    }
}
