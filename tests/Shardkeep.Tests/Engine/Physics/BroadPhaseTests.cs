/*
 * Tests the collision grid by comparison and in isolation. Play runs a SceneRun for 90 frames with
 * the grid and again with every pair checked; each frame disturbs the scene, steps the physics and
 * records all surviving bodies as text. The comparison holds only because both runs draw the same
 * random numbers in the same order. Two further tests drive BroadPhase directly to check its sort
 * order, and count allocations over repeated physics steps.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>
/// The grid against a world that tries every pair: the same seeded scene, played both ways, must move
/// every body the same to the last bit and report the same contacts.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class BroadPhaseTests
{
    /// <summary>
    /// LargeShapes and FarOutside change what Build creates, while Teleports and Removals change
    /// what Frame does before each step. Crowd is the plain base with neither.
    /// </summary>
    public enum Scene
    {
        /// <summary>A crowd of small movers crossing cell borders among small static shapes, triggers and lifts.</summary>
        Crowd,
        /// <summary>Shapes many cells wide, some too wide to bin: a long floor, a zone over everything, a huge mover, a wide lift.</summary>
        LargeShapes,
        /// <summary>No room: movers fall for ever, fast ones and ones placed far away meet shapes far away.</summary>
        FarOutside,
        /// <summary>Movers and static shapes set to new places between steps.</summary>
        Teleports,
        /// <summary>Colliders destroyed, deactivated, disabled or added, some from contact callbacks.</summary>
        Removals,
    }

    [Theory]
    [InlineData(Scene.Crowd)]
    [InlineData(Scene.LargeShapes)]
    [InlineData(Scene.FarOutside)]
    [InlineData(Scene.Teleports)]
    [InlineData(Scene.Removals)]
    public void The_grid_finds_the_contacts_that_checking_every_pair_finds(Scene scene)
    {
        var (gridFrames, gridLog) = Play(scene, checkEveryPair: false);
        var (everyPairFrames, everyPairLog) = Play(scene, checkEveryPair: true);

        // Comparing frame by frame makes a failure show the first frame that diverged, before the
        // difference spreads.
        for (var frame = 0; frame < gridFrames.Count; frame++)
            Assert.Equal(everyPairFrames[frame], gridFrames[frame]);
        Assert.Equal(everyPairLog, gridLog);
        // These two checks keep the test from passing on nothing: two runs without any contacts
        // would also be equal. Describe writes " | " only in front of a contact.
        Assert.Contains(gridFrames, lines => lines.Any(line => line.Contains(" | ", StringComparison.Ordinal)));
        Assert.Contains(gridLog, line => line.Contains(" enter ", StringComparison.Ordinal));
    }

    /// <summary>One host at a time: the scene is played once each way and the frames compared after.</summary>
    private static (List<List<string>> Frames, List<string> Log) Play(Scene scene, bool checkEveryPair)
    {
        using var run = new SceneRun(scene, checkEveryPair);
        var frames = new List<List<string>>();
        for (var frame = 0; frame < 90; frame++)
        {
            run.Frame(frame);
            // The state is turned into strings while the host is alive, so it can be compared
            // after the host is disposed.
            frames.Add(run.Describe());
        }
        return (frames, run.Log);
    }

    [Theory]
    [InlineData(200, 5)] // nearly in order: the insertion sort
    [InlineData(3000, 3000)] // shuffled: the radix sort
    public void Colliders_are_ordered_by_swept_left_edge_with_ties_kept_in_their_old_order(int count, int swaps)
    {
        var random = new Random(count);
        // Both -0f and 0f are here because they compare as equal, so their colliders must count as
        // ties. An order taken from the raw bits would separate them.
        var lefts = new[] { -3.5f, -0f, 0f, 0.25f, 1f, 1e-3f, 7f, 1e6f, -1e6f, 12.5f };
        var colliders = new ColliderStep[count];
        for (var i = 0; i < count; i++)
        {
            // Gives each of the ten values an unbroken run of colliders: 20 each for a count of
            // 200, 300 each for 3000. The long runs give the tie rule plenty to check.
            var left = lefts[i * lefts.Length / count];
            colliders[i] = new ColliderStep { Id = i, SweptBounds = new Aabb(new Vector2(left, 0f), new Vector2(left + 1f, 1f)) };
        }
        for (var i = 0; i < swaps; i++)
        {
            var (a, b) = (random.Next(count), random.Next(count));
            (colliders[a], colliders[b]) = (colliders[b], colliders[a]);
        }
        // LINQ's OrderBy is stable, which makes it a valid reference for ties as well as for
        // order.
        var expected = colliders.OrderBy(c => c.SweptBounds.Min.X).ToArray();

        var broadPhase = new BroadPhase();
        // Begin takes the count first, then Set fills each index, and only then can FindPairs work
        // on them.
        broadPhase.Begin(count);
        for (var i = 0; i < count; i++)
            broadPhase.Set(i, in colliders[i]);
        // Starts as 0, 1, 2 and so on, so the old order that ties must keep is the array order
        // after the swaps. FindPairs rearranges these indexes in place.
        var order = Enumerable.Range(0, count).ToArray();
        broadPhase.FindPairs(order);

        // Ids are compared because the swaps have separated a collider's Id from its index.
        Assert.Equal(expected.Select(c => c.Id), order.Select(k => colliders[k].Id));
    }

    [Fact]
    public void A_crowded_step_allocates_nothing_once_buffers_have_grown()
    {
        // Quiet is handed to the contact logs, and the loops call Step directly instead of Frame,
        // so the test's own bookkeeping stays out of the measurement.
        using var run = new SceneRun(Scene.Crowd, checkEveryPair: false, quiet: true);
        for (var i = 0; i < 200; i++)
            run.Physics.Step();

        // The baseline is taken after 200 warm-up steps, so growth during those does not count; a
        // single allocation in the next 50 fails the test.
        var before = AllocationCount.Start();
        for (var i = 0; i < 50; i++)
            run.Physics.Step();

        Assert.Equal(0, AllocationCount.Since(before));
    }

    /// <summary>One seeded scene in its own host, disturbed the same way every run.</summary>
    private sealed class SceneRun : IDisposable
    {
        private readonly PhysicsArena arena = new();
        /// <summary>
        /// The fixed seed repeats a scene only while the draws depend on nothing but the scene and
        /// the frame number. A draw that depended on a simulation result could shift all later ones
        /// and make the two runs differ.
        /// </summary>
        private readonly Random random = new(17);
        private readonly Scene scene;
        private readonly bool quiet;
        /// <summary>
        /// Destroyed bodies stay in this list, so the index arithmetic in Frame and Remove does not
        /// depend on what the simulation destroyed.
        /// </summary>
        private readonly List<Body> bodies = [];
        private readonly List<Collider> statics = [];
        private readonly List<Body> lifts = [];
        /// <summary>
        /// Numbers the objects in order of creation. It keeps their names distinct, and AddMover
        /// also derives shape, trigger, material and layer from it.
        /// </summary>
        private int made;

        public SceneRun(Scene scene, bool checkEveryPair, bool quiet = false)
        {
            this.scene = scene;
            this.quiet = quiet;
            // Set before Build and the first step, so the whole run uses one way of finding pairs.
            Physics.CheckEveryPair = checkEveryPair;
            // AddMover puts some movers on layer 3, so both ways also have to leave out pairs that
            // the layers forbid.
            Physics.Layers.SetCollision(0, 3, false);
            Build();
        }

        public PhysicsWorld Physics => arena.Physics;
        public List<string> Log { get; } = [];

        public void Dispose() => arena.Dispose();

        public void Frame(int frame)
        {
            switch (scene)
            {
                // Frames 3, 10, 17 and so on. Every fifth body and every third static shape moves,
                // starting from an offset that varies with the frame: frame 3 moves bodies 3, 8,
                // 13, and frame 10 moves 0, 5, 10.
                case Scene.Teleports when frame % 7 == 3:
                    for (var i = frame % 5; i < bodies.Count; i += 5)
                        bodies[i].Position = RandomPoint();
                    for (var i = frame % 3; i < statics.Count; i += 3)
                        statics[i].Transform.Position = RandomPoint();
                    break;
                case Scene.Removals:
                    Remove(frame);
                    break;
            }
            // Lifts turn sideways every 20 frames and vertically every 15, so they do not just
            // retrace one line: frame 0 gives (3, 2), frame 15 (3, -2), frame 20 (-3, -2) and
            // frame 30 (-3, 2).
            for (var i = 0; i < lifts.Count; i++)
                lifts[i].Velocity = new Vector2(frame / 20 % 2 == 0 ? 3f : -3f, frame / 15 % 2 == 0 ? 2f : -2f);
            arena.Step();
        }

        /// <summary>Every body's motion and contacts, to the last bit.</summary>
        public List<string> Describe()
        {
            var lines = new List<string>();
            foreach (var body in bodies)
            {
                if (body.SceneObject.IsDestroyed)
                    continue;
                // Floats are written as their bits, since formatted decimals could hide a
                // difference such as -0 against 0.
                var line = $"{body.Name} {Bits(body.Position)} {Bits(body.Velocity)} {BitConverter.SingleToInt32Bits(body.AngularVelocity)} {body.IsGrounded}";
                // Contacts are listed in the order the body holds them, so a different order fails
                // the comparison too.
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

        private Vector2 RandomPoint() => new(Next(1.2f, 28.8f), Next(1.2f, 15.8f));

        private float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

        private void Build()
        {
            // Without the tiles there is no floor or wall, and movers can fall for as long as the
            // run lasts.
            if (scene != Scene.FarOutside)
                arena.Tiles(PhysicsArena.Walled);
            var movers = scene == Scene.LargeShapes ? 60 : 150;
            for (var i = 0; i < movers; i++)
                AddMover(RandomPoint());
            for (var i = 0; i < 50; i++)
            {
                // Edges on whole and half units, where cell borders fall.
                var at = new Vector2(MathF.Round(Next(2f, 28f) * 2f) / 2f, MathF.Round(Next(2f, 15f) * 2f) / 2f);
                // Doubling, rounding and halving snaps to steps of 0.5: 1.3 becomes 2.6, then 3,
                // then 1.5. The lower limit of 0.5 keeps a size from becoming zero.
                var size = new Vector2(MathF.Round(Next(0.5f, 3f) * 2f) / 2f, MathF.Round(Next(0.5f, 1.5f) * 2f) / 2f);
                statics.Add(Watch(arena.Box($"s{made++}", at, size, trigger: i % 4 == 0)));
            }
            for (var i = 0; i < 4; i++)
            {
                var lift = Watch(arena.Box($"k{made++}", RandomPoint(), new Vector2(2f, 0.5f), BodyType.Kinematic, trigger: i == 3));
                lifts.Add(lift.AttachedBody!);
            }

            switch (scene)
            {
                case Scene.LargeShapes:
                    statics.Add(Watch(arena.Box($"floor{made++}", new Vector2(15f, 3f), new Vector2(2000f, 0.5f))));
                    statics.Add(Watch(arena.Box($"wall{made++}", new Vector2(20f, 8f), new Vector2(0.5f, 20f))));
                    statics.Add(Watch(arena.Box($"zone{made++}", new Vector2(15f, 8f), new Vector2(200f, 200f), trigger: true)));
                    Watch(arena.Circle($"disc{made++}", new Vector2(8f, 10f), 6f));
                    var giant = Watch(arena.Box($"b{made++}", new Vector2(10f, 12f), new Vector2(9f, 3f), BodyType.Dynamic));
                    giant.AttachedBody!.Velocity = new Vector2(4f, 0f);
                    // Being in the list is what gets the giant's motion compared by Describe.
                    bodies.Add(giant.AttachedBody!);
                    var wide = Watch(arena.Box($"k{made++}", new Vector2(15f, 6f), new Vector2(24f, 0.5f), BodyType.Kinematic));
                    // As a lift, the wide box gets its velocity from Frame like the small ones.
                    lifts.Add(wide.AttachedBody!);
                    break;
                case Scene.FarOutside:
                    for (var i = 0; i < 20; i++)
                    {
                        // The x values run from -1000000 to 900000 in steps of 100000, all near y
                        // = -1000000.
                        var far = new Vector2(1e5f * (i - 10), -1e6f + i);
                        statics.Add(Watch(arena.Box($"far{made++}", far, new Vector2(3f, 1f), trigger: i % 2 == 0)));
                        // Placed two units above the far shape so that the two can meet out there.
                        AddMover(far + new Vector2(0.5f, 2f));
                        // Replaces the random velocity AddMover has just set, with falls from 0 up
                        // to 95000 units per second.
                        AddMover(new Vector2(Next(2f, 28f), Next(2f, 15f))).Velocity = new Vector2(0f, -5000f * i);
                    }
                    break;
            }
        }

        private Body AddMover(Vector2 at)
        {
            // The remainders by 3, 7 and 11 combine traits without extra random draws: 21 is a
            // circle and a trigger, 33 a circle on layer 3, and 22 a solid box on layer 3.
            var index = made++;
            var size = Next(0.2f, 1.2f);
            var collider = index % 3 == 0
                ? (Collider)arena.Circle($"b{index}", at, size * 0.5f, BodyType.Dynamic, trigger: index % 7 == 0)
                : arena.Box($"b{index}", at, new Vector2(size, size * 0.8f), BodyType.Dynamic, trigger: index % 7 == 0);
            collider.Material = new PhysicsMaterial(index % 2 == 0 ? 0f : 0.4f, 0.9f);
            if (index % 11 == 0)
                collider.SceneObject.Layer = 3;
            Watch(collider);
            var body = collider.AttachedBody!;
            body.Velocity = new Vector2(Next(-12f, 12f), Next(-6f, 12f));
            bodies.Add(body);
            return body;
        }

        private T Watch<T>(T collider) where T : Collider
        {
            // All the logs share one list, so comparing it also checks the order of callbacks
            // across colliders.
            collider.SceneObject.AddComponent(new ContactLog { Lines = Log, Quiet = quiet });
            return collider;
        }

        private void Remove(int frame)
        {
            // The step of 7 spreads the choice over the list: frame 0 destroys body 0, frame 1
            // toggles body 7, and frame 4 destroys body 28. The other two cases do not use it.
            var body = bodies[(frame * 7) % bodies.Count];
            switch (frame % 4)
            {
                case 0:
                    arena.Test.Graph.Destroy(body.SceneObject);
                    break;
                case 1:
                    body.SceneObject.SetActive(!body.SceneObject.ActiveSelf);
                    break;
                case 2:
                    var collider = statics[frame % statics.Count];
                    collider.Enabled = !collider.Enabled;
                    break;
                default:
                    AddMover(RandomPoint());
                    break;
            }
            if (frame == 10)
            {
                // Build makes shape 0 a trigger and shape 1 solid, so one Remover acts through
                // OnTriggerEnter and the other through OnCollisionEnter.
                statics[0].SceneObject.AddComponent(new Remover());
                statics[1].SceneObject.AddComponent(new Remover());
            }
        }
    }

    /// <summary>Takes whatever enters or hits it out of the world, from inside the step's callbacks.</summary>
    private sealed class Remover : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => other.SceneObject.SetActive(false);

        /// <summary>
        /// The destroyed object's body may still be in SceneRun's list, which is why Describe
        /// checks IsDestroyed before reading it.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) => Host!.Graph.Destroy(collision.Collider.SceneObject);
    }
}
