using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>
/// A step keeps colliders' shapes, layers, materials and flags, bodies' positions and who listens to
/// contacts from one step to the next, and is told when game code changes them. Played against a world
/// that reads them all afresh every step, the same scene, changed the same way between steps and from
/// inside the callbacks, must move, touch, call back and answer queries the same, to the last bit.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class KeptStateTests
{
    private const int Movers = 40;
    private const int Frames = 80;
    private const int ApartLayer = 3;

    public enum Change
    {
        /// <summary>Bodies and static shapes set to new places.</summary>
        Teleported,
        /// <summary>Offset shapes turned (the offset goes round the object), bodies and statics.</summary>
        Turned,
        /// <summary>Bodies and statics scaled.</summary>
        Scaled,
        /// <summary>Bodies and statics put under a moving holder and back; the holder moved.</summary>
        Reparented,
        /// <summary>Static and kinematic bodies and triggers riding on children of moving bodies.</summary>
        Nested,
        /// <summary>Objects moved to a layer that does not meet the others, and back.</summary>
        Layers,
        /// <summary>Offsets, sizes and radii changed.</summary>
        Reshaped,
        /// <summary>Triggers made solid and back, colliders disabled and enabled, materials changed.</summary>
        Flags,
        /// <summary>Bodies made static, kinematic and dynamic again, and switched off and on.</summary>
        BodyKinds,
        /// <summary>Behaviours added to silent objects between steps and from inside a callback.</summary>
        Listeners,
        /// <summary>
        /// Objects destroyed and replaced (the newcomers take the slots), some from inside a callback,
        /// where others leave and come back round a newcomer that takes their slot.
        /// </summary>
        SlotsReused,
    }

    [Theory]
    [InlineData(Change.Teleported)]
    [InlineData(Change.Turned)]
    [InlineData(Change.Scaled)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.Nested)]
    [InlineData(Change.Layers)]
    [InlineData(Change.Reshaped)]
    [InlineData(Change.Flags)]
    [InlineData(Change.BodyKinds)]
    [InlineData(Change.Listeners)]
    [InlineData(Change.SlotsReused)]
    public void The_next_step_and_queries_see_each_change_as_reading_everything_does(Change change)
    {
        var kept = Play(change, readEveryStep: false);
        var read = Play(change, readEveryStep: true);

        Assert.Equal(read.Count, kept.Count);
        for (var frame = 0; frame < read.Count; frame++)
            Assert.Equal(read[frame], kept[frame]);
        var all = kept.SelectMany(lines => lines).ToList();
        Assert.Contains(all, line => line.Contains(" | ", StringComparison.Ordinal)); // solid contacts
        Assert.Contains(all, line => line.Contains(" enter ", StringComparison.Ordinal)); // trigger callbacks
        Assert.Contains(all, line => line.StartsWith("query ", StringComparison.Ordinal) && !line.EndsWith(" -", StringComparison.Ordinal));
    }

    private static List<List<string>> Play(Change change, bool readEveryStep)
    {
        using var scene = new Scene(change);
        scene.Physics.ReadEveryStep = readEveryStep;
        var frames = new List<List<string>>();
        for (var frame = 0; frame < Frames; frame++)
        {
            scene.Disturb(frame);
            scene.Arena.Step();
            frames.Add(scene.Describe());
        }
        return frames;
    }

    private sealed class Scene : IDisposable
    {
        private readonly Change change;
        private readonly Random random = new(23);
        private readonly List<Collider> movers = [];
        private readonly List<Collider> statics = [];
        private readonly List<Body> lifts = [];
        private readonly List<string> log = [];
        private readonly SceneObject holder = new("holder");
        private readonly Collider[] found = new Collider[64];
        private int made;

        public Scene(Change change)
        {
            this.change = change;
            Arena.Tiles(PhysicsArena.Walled);
            Physics.Layers.SetCollision(0, ApartLayer, false);
            Arena.Test.Graph.Add(holder);
            for (var i = 0; i < Movers; i++)
                AddMover();
            for (var i = 0; i < 16; i++)
            {
                var at = new Vector2(Next(3f, 27f), Next(2f, 14f));
                var collider = i % 3 == 0
                    ? (Collider)Arena.Circle($"s{made++}", at, Next(0.4f, 1f), trigger: i % 4 == 0)
                    : Arena.Box($"s{made++}", at, new Vector2(Next(1f, 3f), Next(0.5f, 1f)), trigger: i % 4 == 0);
                if (i % 4 == 0)
                    collider.SceneObject.AddComponent(new ContactLog { Lines = log });
                if (change == Change.Listeners && i % 4 == 0)
                    collider.SceneObject.AddComponent(new Welcomer { Lines = log });
                if (change == Change.SlotsReused && i % 4 == 0)
                    collider.SceneObject.AddComponent(new Replacer(this));
                statics.Add(collider);
            }
            if (change == Change.Nested)
            {
                // Children with bodies of their own: the step moves only their parents.
                for (var i = 0; i < 8; i++)
                {
                    var parent = movers[i];
                    var child = Arena.Box($"n{made++}", parent.Transform.Position + new Vector2(0f, 0.6f), new Vector2(0.8f, 0.3f), i % 3 == 0 ? BodyType.Kinematic : BodyType.Static, trigger: i % 2 == 0);
                    child.SceneObject.AddComponent(new ContactLog { Lines = log });
                    child.Transform.SetParent(parent.Transform);
                    statics.Add(child);
                }
            }
            for (var i = 0; i < 2; i++)
            {
                var lift = Arena.Box($"k{made++}", new Vector2(8f + i * 12f, 6f), new Vector2(3f, 0.5f), BodyType.Kinematic);
                lift.SceneObject.AddComponent(new ContactLog { Lines = log });
                lifts.Add(lift.AttachedBody!);
            }
        }

        public PhysicsArena Arena { get; } = new();

        public PhysicsWorld Physics => Arena.Physics;

        public void Dispose() => Arena.Dispose();

        public void Disturb(int frame)
        {
            foreach (var lift in lifts)
                lift.Velocity = new Vector2(frame / 16 % 2 == 0 ? 2f : -2f, frame / 10 % 2 == 0 ? 1.5f : -1.5f);
            var mover = movers[frame * 7 % movers.Count];
            var other = statics[frame * 5 % statics.Count];
            switch (change)
            {
                case Change.Teleported when frame % 2 == 0:
                    mover.Transform.Position = Point();
                    other.Transform.Position = Point();
                    break;
                case Change.Turned:
                    mover.Transform.Rotation = frame * 37f;
                    other.Transform.Rotation += 45f;
                    break;
                case Change.Scaled:
                    mover.Transform.LocalScale = new Vector2(0.5f + frame % 3 * 0.5f, 1f + frame % 2);
                    other.Transform.LocalScale = new Vector2(1f + frame % 4 * 0.25f, 1f);
                    break;
                case Change.Reparented:
                    holder.Transform.Position = new Vector2(frame % 9 * 0.5f, frame % 5 * 0.25f);
                    if (frame % 3 == 0)
                        mover.Transform.SetParent(mover.Transform.Parent is null ? holder.Transform : null);
                    if (frame % 4 == 0)
                        other.Transform.SetParent(other.Transform.Parent is null ? holder.Transform : null);
                    break;
                case Change.Layers:
                    mover.SceneObject.Layer = mover.SceneObject.Layer == 0 ? ApartLayer : 0;
                    if (frame % 3 == 0)
                        other.SceneObject.Layer = other.SceneObject.Layer == 0 ? ApartLayer : 0;
                    break;
                case Change.Reshaped:
                    mover.Offset = new Vector2(Next(-0.3f, 0.3f), Next(-0.3f, 0.3f));
                    if (other is BoxCollider box)
                        box.Size = new Vector2(Next(0.5f, 3f), Next(0.3f, 1.5f));
                    else if (other is CircleCollider circle)
                        circle.Radius = Next(0.2f, 1.2f);
                    break;
                case Change.Flags:
                    switch (frame % 3)
                    {
                        case 0:
                            other.IsTrigger = !other.IsTrigger;
                            break;
                        case 1:
                            mover.Enabled = !mover.Enabled;
                            other.Enabled = !other.Enabled;
                            break;
                        default:
                            mover.Material = new PhysicsMaterial(Next(0f, 1f), Next(0f, 1f));
                            other.Material = new PhysicsMaterial(Next(0f, 1f), Next(0f, 1f));
                            break;
                    }
                    break;
                case Change.BodyKinds:
                    var body = mover.AttachedBody!;
                    if (frame % 2 == 0)
                        body.Type = body.Type == BodyType.Dynamic ? (frame % 4 == 0 ? BodyType.Static : BodyType.Kinematic) : BodyType.Dynamic;
                    else
                        movers[frame * 3 % movers.Count].AttachedBody!.Simulated ^= true;
                    break;
                case Change.Listeners when frame % 2 == 0 && mover.SceneObject.GetComponent<ContactLog>() is null:
                    mover.SceneObject.AddComponent(new ContactLog { Lines = log });
                    break;
                case Change.SlotsReused when frame % 3 == 0:
                    Replace(mover);
                    break;
            }
        }

        /// <summary>Every body's motion and contacts to the last bit, this step's callbacks, and a few queries.</summary>
        public List<string> Describe()
        {
            var lines = new List<string>();
            foreach (var collider in movers)
            {
                var body = collider.AttachedBody!;
                var line = $"{body.Name} {Bits(body.Position)} {Bits(body.Velocity)} {BitConverter.SingleToInt32Bits(body.AngularVelocity):x8} {body.IsGrounded}";
                for (var i = 0; i < body.ContactCount; i++)
                {
                    var contact = body.GetContact(i);
                    line += $" | {contact.OtherCollider.Name} {Bits(contact.Point)} {Bits(contact.Normal)}";
                }
                lines.Add(line);
            }
            lines.AddRange(log);
            log.Clear();
            for (var i = 0; i < 6; i++)
            {
                var at = new Vector2(3f + i * 4.5f, 2f + i * 2f);
                var count = Physics.OverlapBoxAll(at, new Vector2(3f, 3f), found);
                var names = string.Join(" ", found.Take(count).Select(c => c.Name).Order(StringComparer.Ordinal));
                var hit = Physics.Raycast(at, new Vector2(1f, -0.5f), 6f);
                lines.Add($"query {i} {names} ray {(hit.Hit ? $"{hit.Collider!.Name} {Bits(hit.Point)}" : "-")}");
            }
            return lines;
        }

        /// <summary>Takes the mover's object out and puts a new one in its place (it takes the freed slots).</summary>
        private void Replace(Collider mover)
        {
            movers.Remove(mover);
            Arena.Test.Graph.Destroy(mover.SceneObject);
            AddMover();
        }

        private void AddMover(bool listening = true)
        {
            var index = made++;
            var at = Point();
            var size = Next(0.3f, 1f);
            var collider = index % 2 == 0
                ? (Collider)Arena.Circle($"b{index}", at, size * 0.5f, BodyType.Dynamic, trigger: index % 9 == 0)
                : Arena.Box($"b{index}", at, new Vector2(size, size * 0.8f), BodyType.Dynamic, trigger: index % 9 == 0);
            collider.Material = new PhysicsMaterial(index % 3 == 0 ? 0f : 0.5f, 0.7f);
            // Some shapes sit off their object's centre, so turning the object moves them.
            if (index % 4 == 1)
                collider.Offset = new Vector2(0.2f, -0.1f);
            // Half the movers have no behaviours, so nothing is called back on their side.
            if (listening && index % 2 == 0)
                collider.SceneObject.AddComponent(new ContactLog { Lines = log });
            var body = collider.AttachedBody!;
            body.Velocity = new Vector2(Next(-9f, 9f), Next(-5f, 9f));
            body.AngularVelocity = Next(-200f, 200f);
            movers.Add(collider);
        }

        private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8}";

        private Vector2 Point() => new(Next(1.5f, 28.5f), Next(1.5f, 15.5f));

        private float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

        /// <summary>Gives whatever enters it a log of its own, from inside the callback, so its side hears the rest of the step.</summary>
        private sealed class Welcomer : Behaviour
        {
            public required List<string> Lines { get; init; }

            protected internal override void OnTriggerEnter(Collider other)
            {
                if (other.SceneObject.GetComponent<ContactLog>() is null)
                    other.SceneObject.AddComponent(new ContactLog { Lines = Lines });
            }
        }

        /// <summary>
        /// From inside the callback, replaces a silent mover that enters it, and takes a listening one
        /// out and back round a silent newcomer: either way a newcomer takes the freed slot at once,
        /// and the one that came back still hears its side of this contact.
        /// </summary>
        private sealed class Replacer(Scene scene) : Behaviour
        {
            protected internal override void OnTriggerEnter(Collider other)
            {
                if (!scene.movers.Contains(other))
                    return;
                if (other.SceneObject.GetComponent<ContactLog>() is null)
                {
                    scene.Replace(other);
                    return;
                }
                other.SceneObject.SetActive(false);
                scene.AddMover(listening: false);
                other.SceneObject.SetActive(true);
            }
        }
    }
}
