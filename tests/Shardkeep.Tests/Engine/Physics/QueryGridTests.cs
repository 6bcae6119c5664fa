/*
 * Checks that spatial queries give the same answers through the grid as through reading every
 * collider. For each kind of change, a scene is built from a fixed seed, then disturbed and
 * queried three times per frame for 40 frames, with one physics step after each frame. Each turn
 * asks the same questions twice, once per lookup mode, and compares the answers as lists of text.
 * The scene owns the arena, the random source and the result buffers, so the order of calls on it
 * decides what every later turn sees.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>
/// Queries look in a grid made after each step and mend it as things change; a world told to read
/// every collider must give the same answers, collider for collider, in the same order.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class QueryGridTests
{
    public enum Change
    {
        /// <summary>Only the step moves things.</summary>
        StepsOnly,
        /// <summary>Bodies and static shapes set to new places (and turned, and scaled) between queries.</summary>
        Teleports,
        /// <summary>Offsets, sizes and radii changed between queries.</summary>
        Reshaped,
        /// <summary>Colliders on children of moving parents, and objects moved under other parents (some without colliders of their own).</summary>
        Reparented,
        /// <summary>Colliders added, destroyed, deactivated and disabled between queries.</summary>
        JoinedAndLeft,
        /// <summary>Most colliders moved at once, so the grid is made again.</summary>
        ManyMoved,
        /// <summary>A huge zone, shapes far away, and endless rays.</summary>
        LargeAndFar,
    }

    [Theory]
    [InlineData(Change.StepsOnly)]
    [InlineData(Change.Teleports)]
    [InlineData(Change.Reshaped)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.JoinedAndLeft)]
    [InlineData(Change.ManyMoved)]
    [InlineData(Change.LargeAndFar)]
    public void The_grid_answers_as_reading_every_collider_does(Change change)
    {
        // The arena belongs to the scene, so disposing the scene also shuts down its host.
        using var scene = new Scene(change);
        var hits = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            // Rounds 1 and 2 have no step before them, so they ask a grid that has already been
            // queried this frame and has changed since.
            for (var round = 0; round < 3; round++)
            {
                // Numbers the turns 0 to 119 without gaps; frame 2, round 1 is turn 7. The number
                // picks which colliders change and seeds the questions.
                var turn = frame * 3 + round;
                scene.Disturb(turn);
                // Tuple parts run left to right, so the grid meets the fresh changes before the
                // full read does. Both calls get the same turn and therefore the same questions.
                var (grid, everyCollider) = (scene.Ask(turn, readEveryCollider: false), scene.Ask(turn, readEveryCollider: true));
                Assert.Equal(everyCollider, grid);
                // A line ends in " -" when its query found nothing, so this counts only queries
                // with a result.
                hits += grid.Count(line => !line.EndsWith(" -", StringComparison.Ordinal));
            }
            scene.Arena.Step();
        }
        // Two lists of misses would also be equal; this keeps the comparison from passing on empty
        // answers.
        Assert.True(hits > 100, $"only {hits} queries hit anything");
    }

    private sealed class Scene : IDisposable
    {
        private readonly Change change;
        /// <summary>
        /// Used only for building and disturbing the scene. Adding or reordering a draw changes
        /// every later position and size.
        /// </summary>
        private readonly Random random = new(5);
        private readonly List<Collider> colliders = [];
        private readonly List<SceneObject> parents = [];
        private readonly SceneObject holder = new("holder");
        /// <summary>
        /// Shared by all the list queries: each call overwrites it, and its text must be built
        /// before the next call. If more than 32 colliders match, both modes must also agree on
        /// which ones fill it.
        /// </summary>
        private readonly PhysicsHit[] hits = new PhysicsHit[32];
        private readonly Collider[] found = new Collider[32];
        /// <summary>
        /// Counts up over all objects and is never reused, so names stay unique and a differing
        /// line points to one collider.
        /// </summary>
        private int made;

        public Scene(Change change)
        {
            this.change = change;
            Arena.Tiles(PhysicsArena.Walled);
            Arena.Test.Graph.Add(holder);
            for (var i = 0; i < 60; i++)
                AddCollider();
            for (var i = 0; i < 4; i++)
            {
                // The parent's own box is left out of the colliders list, so the random picks
                // never destroy, disable or reshape a parent.
                var parent = Arena.Box($"p{made++}", Point(), new Vector2(1f, 0.5f), BodyType.Kinematic).SceneObject;
                // The four parents drift sideways at -1.5, -0.5, 0.5 and 1.5, so their children
                // move during steps without a body of their own.
                parent.GetComponent<Body>()!.Velocity = new Vector2(i - 1.5f, 1f);
                parents.Add(parent);
                var child = new SceneObject($"c{made++}");
                child.AddComponent(new CircleCollider { Radius = 0.4f, Offset = new Vector2(0.5f, 0f) });
                child.Transform.SetParent(parent.Transform, worldPositionStays: false);
                child.Transform.LocalPosition = new Vector2(1f, 0.5f);
                Arena.Test.Graph.Add(child);
                colliders.Add(child.GetComponent<Collider>()!);
            }
            if (change == Change.LargeAndFar)
            {
                colliders.Add(Arena.Box($"zone{made++}", new Vector2(15f, 8f), new Vector2(500f, 500f), trigger: true));
                colliders.Add(Arena.Box($"far{made++}", new Vector2(1e6f, 8f), new Vector2(2f, 2f)));
                colliders.Add(Arena.Circle($"deep{made++}", new Vector2(15f, -1e5f), 3f));
            }
        }

        public PhysicsArena Arena { get; } = new();

        private PhysicsWorld Physics => Arena.Physics;

        public void Dispose() => Arena.Dispose();

        public void Disturb(int turn)
        {
            // Steps through the list seven places at a time and wraps; with 64 colliders, turn 10
            // picks index 70 % 64 = 6. StepsOnly and LargeAndFar have no case below and change
            // nothing here.
            var pick = colliders[turn * 7 % colliders.Count];
            switch (change)
            {
                case Change.Teleports:
                    pick.Transform.Position = Point();
                    colliders[turn * 11 % colliders.Count].Transform.Rotation = turn * 15f;
                    // The remainder is taken first, so the horizontal scale cycles through 1, 1.5
                    // and 2.
                    colliders[turn * 13 % colliders.Count].Transform.LocalScale = new Vector2(1f + turn % 3 * 0.5f, 1f);
                    break;
                case Change.Reshaped when turn % 2 == 0:
                    pick.Offset = new Vector2(Next(-1f, 1f), Next(-1f, 1f));
                    break;
                case Change.Reshaped:
                    if (pick is BoxCollider box)
                        box.Size = new Vector2(Next(0.2f, 3f), Next(0.2f, 3f));
                    else if (pick is CircleCollider circle)
                        circle.Radius = Next(0.1f, 1.5f);
                    break;
                case Change.Reparented:
                    parents[turn % parents.Count].Transform.Position = Point();
                    parents[(turn + 1) % parents.Count].Transform.Rotation += 30f;
                    // The holder has no collider, so moving it shifts the colliders below it
                    // without touching their own transforms.
                    holder.Transform.Position = Point();
                    // Every fourth turn moves one collider: turns 0, 8 and 16 to the holder, turns
                    // 4, 12 and 20 to parents 1, 3 and 1.
                    if (turn % 4 == 0)
                        pick.Transform.SetParent(turn % 8 == 0 ? holder.Transform : parents[turn / 4 % parents.Count].Transform);
                    break;
                case Change.JoinedAndLeft:
                    switch (turn % 4)
                    {
                        case 0:
                            // Taken off the list first, so no later turn picks a destroyed object.
                            colliders.Remove(pick);
                            Arena.Test.Graph.Destroy(pick.SceneObject);
                            AddCollider();
                            break;
                        case 1:
                            // Toggles, so a collider picked again later comes back; the same holds
                            // for Enabled below.
                            pick.SceneObject.SetActive(!pick.SceneObject.ActiveSelf);
                            break;
                        case 2:
                            pick.Enabled = !pick.Enabled;
                            break;
                        default:
                            AddCollider();
                            break;
                    }
                    break;
                case Change.ManyMoved when turn % 5 == 0:
                    // Shifts every second collider by up to 2 on each axis in one turn; the other
                    // four turns of five move a single one.
                    for (var i = 0; i < colliders.Count; i += 2)
                        colliders[i].Transform.Position += new Vector2(Next(-2f, 2f), Next(-2f, 2f));
                    break;
                case Change.ManyMoved:
                    pick.Transform.Position = Point();
                    break;
            }
        }

        /// <summary>Every kind of query over the room, written out to the last bit.</summary>
        public List<string> Ask(int turn, bool readEveryCollider)
        {
            Physics.QueriesReadEveryCollider = readEveryCollider;
            var lines = new List<string>();
            // Seeded by the turn and kept apart from the scene's random source, so asking twice
            // gives the same questions and leaves later disturbances unaffected.
            var asking = new Random(turn);
            for (var i = 0; i < 12; i++)
            {
                var from = new Vector2(Pick(asking, 0f, 30f), Pick(asking, 0f, 17f));
                var direction = new Vector2(Pick(asking, -1f, 1f), Pick(asking, -1f, 1f));
                // In the large scene, questions 0, 3, 6 and 9 have no end, so they can reach
                // shapes far outside the room.
                var distance = change == Change.LargeAndFar && i % 3 == 0 ? float.PositiveInfinity : Pick(asking, 1f, 20f);
                var size = new Vector2(Pick(asking, 0.1f, 3f), Pick(asking, 0.1f, 3f));
                // Questions 3, 7 and 11 leave out layer 2, while 4 and 9 ignore triggers, so
                // filters are compared along with shapes.
                var mask = i % 4 == 3 ? ~PhysicsLayers.MaskOf(2) : PhysicsLayers.AllLayers;
                Physics.QueriesHitTriggers = i % 5 != 4;

                lines.Add($"ray {Hit(Physics.Raycast(from, direction, distance, mask))}");
                lines.Add($"box {Hit(Physics.BoxCast(from, size, direction, distance, mask))}");
                lines.Add($"circle {Hit(Physics.CircleCast(from, size.X, direction, distance, mask))}");
                lines.Add($"rays{All(Physics.RaycastAll(from, direction, distance, hits, mask))}");
                lines.Add($"boxes{All(Physics.BoxCastAll(from, size, direction, distance, hits, mask))}");
                lines.Add($"point {Physics.OverlapPoint(from, mask)?.Name ?? "-"}");
                lines.Add($"overlap {Physics.OverlapBox(from, size * 2f, mask)?.Name ?? "-"}");
                lines.Add($"round {Physics.OverlapCircle(from, size.Y, mask)?.Name ?? "-"}");
                lines.Add($"points{Names(Physics.OverlapPointAll(from, found, mask))}");
                lines.Add($"overlaps{Names(Physics.OverlapBoxAll(from, size * 3f, found, mask))}");
                lines.Add($"rounds{Names(Physics.OverlapCircleAll(from, size.Y * 2f, found, mask))}");
            }
            // Puts both switches back, so the step and the next disturbance do not run with the
            // last question's settings.
            Physics.QueriesHitTriggers = true;
            Physics.QueriesReadEveryCollider = false;
            return lines;
        }

        /// <summary>
        /// Reads the first count entries of the shared buffer in the order the query wrote them, so
        /// a different order fails the comparison too.
        /// </summary>
        private string All(int count)
        {
            var text = "";
            for (var i = 0; i < count; i++)
                text += " " + Hit(hits[i]);
            return count == 0 ? " -" : text;
        }

        private string Names(int count)
        {
            var text = "";
            for (var i = 0; i < count; i++)
                text += " " + found[i].Name;
            return count == 0 ? " -" : text;
        }

        /// <summary>
        /// Writes floats as their bits, so 1 becomes 3f800000 and even a difference in the last bit
        /// shows.
        /// </summary>
        private static string Hit(in PhysicsHit hit) => hit.Hit
            ? $"{hit.Collider!.Name} {BitConverter.SingleToInt32Bits(hit.Distance):x8} {BitConverter.SingleToInt32Bits(hit.Normal.X):x8},{BitConverter.SingleToInt32Bits(hit.Normal.Y):x8}"
            : "-";

        private void AddCollider()
        {
            var index = made++;
            var at = Point();
            // The remainders mix the traits: index 30 is a static circle, a trigger and on layer
            // 2. Multiples of 6 are also multiples of 3, so layer 2 holds only circles.
            BodyType? type = (index % 4) switch { 0 => BodyType.Dynamic, 1 => BodyType.Kinematic, _ => null };
            Collider collider = index % 3 == 0
                ? Arena.Circle($"b{index}", at, Next(0.2f, 1f), type, trigger: index % 5 == 0)
                : Arena.Box($"b{index}", at, new Vector2(Next(0.2f, 2.5f), Next(0.2f, 1.5f)), type, trigger: index % 5 == 0);
            if (index % 6 == 0)
                collider.SceneObject.Layer = 2;
            if (collider.AttachedBody is { } body)
                body.Velocity = new Vector2(Next(-6f, 6f), Next(-3f, 6f));
            colliders.Add(collider);
        }

        /// <summary>
        /// Keeps centres half a unit inside the walls, which end at 1 and 29 across and 1 and 16
        /// up; larger shapes may still reach into them.
        /// </summary>
        private Vector2 Point() => new(Next(1.5f, 28.5f), Next(1.5f, 15.5f));

        private float Next(float min, float max) => Pick(random, min, max);

        private static float Pick(Random from, float min, float max) => min + (float)from.NextDouble() * (max - min);
    }
}
