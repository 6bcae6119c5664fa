/*
 * Pins the order in which the engine calls Behaviour methods, and the rules for activation,
 * destruction, lookup, transforms and tasks around it. Most tests build objects with Recorder
 * components, which append "id.Method" to a shared log, then step the TestHost and compare the
 * log. The log is cleared between stages so that each assert sees one stage. Expected FixedUpdate
 * counts depend on how many frames the test has already stepped.
 */
using System.Collections;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tasks;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Core;

[Collection(GameHostCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host, its frame count and the
    /// log start fresh.
    /// </summary>
    private readonly TestHost test = new();
    private readonly List<string> log = [];

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Log and Id must be set before the object enters the graph, because Awake already writes to
    /// the log.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action? OnUpdate;
        public bool WithTask;

        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");

        protected internal override void Start()
        {
            Log.Add(Id + ".Start");
            if (WithTask)
                StartTask(Task());
        }

        protected internal override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");

        protected internal override void Update()
        {
            Log.Add(Id + ".Update");
            OnUpdate?.Invoke();
        }

        protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");

        private IEnumerator Task()
        {
            // The yield comes before the log entry, so the frame that starts the task shows no
            // ".Task"; the first one appears in the next frame.
            while (true)
            {
                yield return null;
                Log.Add(Id + ".Task");
            }
        }
    }

    /// <summary>
    /// The component is added while the object is still outside the graph. Joining the graph,
    /// directly or through a parent already in it, is what wakes it, so Awake and OnEnable are
    /// logged before this returns if the object is active.
    /// </summary>
    private Recorder Make(string id, SceneObject? parent = null, bool withTask = false)
    {
        var obj = new SceneObject(id);
        var recorder = obj.AddComponent(new Recorder { Log = log, Id = id, WithTask = withTask });
        if (parent is null)
            test.Graph.Add(obj);
        else
            obj.Transform.SetParent(parent.Transform);
        return recorder;
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        // 1/30 s per frame against 0.02 s steps: frame 1 has one physics step, frame 2 two.
        Make("a", withTask: true);
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        log.Clear();

        test.Step();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);
        log.Clear();

        test.Step();
        Assert.Equal(["a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.Task", "a.LateUpdate"], log);
        log.Clear();

        test.Graph.Destroy(test.Graph.Find("a"));
        // Destroy only marks the object: it still gets the whole frame, and OnDisable and
        // OnDestroy come after LateUpdate. This third frame has two physics steps, as 0.1 s in all
        // makes five steps and three are done.
        test.Step();
        Assert.Equal(["a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.Task", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], log);
    }

    [Fact]
    public void Objects_made_or_destroyed_mid_frame_finish_the_frame_and_start_on_the_next()
    {
        var a = Make("a");
        test.Step();
        log.Clear();
        a.OnUpdate = () =>
        {
            // Adding b wakes it at once, in the middle of a's Update, but its Start, Update and
            // LateUpdate wait for the next frame.
            Make("b");
            test.Graph.Destroy(a.SceneObject);
            a.OnUpdate = null;
        };

        test.Step();
        Assert.Equal(["a.FixedUpdate", "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], log);
        log.Clear();

        test.Step();
        Assert.Equal(["b.Start", "b.FixedUpdate", "b.FixedUpdate", "b.Update", "b.LateUpdate"], log);
        Assert.True(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Activation_runs_down_the_hierarchy_and_stops_tasks()
    {
        var parent = Make("p");
        var child = Make("c", parent.SceneObject, withTask: true);
        test.Step();
        log.Clear();

        // The callbacks run inside SetActive, parent first, with no step needed. The child's own
        // flag stays true; only its state in the hierarchy changes.
        parent.SceneObject.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], log);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
        log.Clear();

        test.Step();
        Assert.Empty(log);

        parent.SceneObject.SetActive(true);
        test.Step();
        // Waking again brings OnEnable but no second Awake or Start, and the task begun in Start
        // does not resume. Each physics step visits both behaviours before the next step begins,
        // hence p, c, p, c.
        Assert.Equal(["p.OnEnable", "c.OnEnable", "p.FixedUpdate", "c.FixedUpdate", "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate"], log);
        Assert.DoesNotContain("c.Task", log);
    }

    [Fact]
    public void Behaviours_under_an_inactive_parent_wake_only_when_activated()
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var child = new SceneObject("child");
        child.AddComponent(new Recorder { Log = log, Id = "c" });
        child.Transform.SetParent(holder.Transform);
        test.Graph.Add(holder);
        test.Step();
        Assert.Empty(log);

        // Awake was held back while the parent was inactive, so it runs now, and Start still waits
        // for a step.
        holder.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], log);
    }

    private sealed class SelfDisabler : Behaviour
    {
        protected internal override void Awake() => SceneObject.SetActive(false);
    }

    [Fact]
    public void An_awake_that_deactivates_its_object_keeps_the_rest_asleep()
    {
        // SelfDisabler is added first, so its Awake turns the object off before the other
        // component and the child have woken.
        var obj = new SceneObject("guard");
        obj.AddComponent<SelfDisabler>();
        obj.AddComponent(new Recorder { Log = log, Id = "same" });
        obj.CreateChild("child").AddComponent(new Recorder { Log = log, Id = "child" });
        test.Graph.Add(obj);
        test.Step();
        Assert.Empty(log);

        // SelfDisabler's Awake does not run a second time; if it did, the object would go off
        // again and the log would stay empty.
        obj.SetActive(true);
        Assert.Equal(["same.Awake", "same.OnEnable", "child.Awake", "child.OnEnable"], log);
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time()
    {
        var a = Make("a");
        // At 1/30 s a frame, three frames make 0.1 s, short of 0.11, and the fourth makes about
        // 0.133.
        test.Graph.Destroy(a.SceneObject, 0.11f);
        test.Step(3);
        Assert.False(a.SceneObject.IsDestroyed);
        test.Step(1);
        Assert.True(a.SceneObject.IsDestroyed);

        var b = Make("b");
        // With the scale at 0 no scaled time passes, so 30 frames, a full second unscaled, do not
        // use up the 0.1 s delay.
        test.Host.Time.TimeScale = 0f;
        test.Graph.Destroy(b.SceneObject, 0.1f);
        test.Step(30);
        Assert.False(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Finding_by_tag_name_and_component_skips_inactive_objects()
    {
        var root = test.Create("root");
        var child = root.CreateChild("child");
        child.Tag = "Enemy";
        var grandchild = child.CreateChild("grandchild");
        var recorder = grandchild.AddComponent(new Recorder { Log = log, Id = "g" });

        Assert.Same(child, test.Graph.FindWithTag("Enemy"));
        Assert.Same(grandchild, test.Graph.Find("grandchild"));
        Assert.Same(recorder, root.GetComponentInChildren<Recorder>());
        // The upward search includes the object it starts from, where the recorder sits. From the
        // root it finds nothing, since it does not look down.
        Assert.Same(recorder, grandchild.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponentInParent<Recorder>());

        // Only the child is switched off, but the grandchild below it becomes inactive in the
        // hierarchy, so its recorder is skipped unless inactive ones are asked for.
        child.SetActive(false);
        Assert.Null(test.Graph.FindWithTag("Enemy"));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(recorder, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Templates_build_whole_trees_before_anything_wakes()
    {
        Recorder? seenChild = null;
        var template = new ObjectTemplate("thing", root =>
        {
            root.AddComponent(new Recorder { Log = log, Id = "root", OnUpdate = null });
            root.CreateChild("inner").AddComponent(new Recorder { Log = log, Id = "inner" });
        });
        var parent = test.Create("parent");
        parent.Transform.Position = new(2, 3);

        var obj = test.Graph.Instantiate(template, new(5, 1), 0f, parent.Transform);
        seenChild = obj.GetComponentInChildren<Recorder>();

        Assert.Equal(["root.Awake", "root.OnEnable", "inner.Awake", "inner.OnEnable"], log);
        Assert.Equal(new(5, 1), obj.Transform.Position);
        // The position given to Instantiate is in world space, so the local one is (5, 1) - (2, 3)
        // = (3, -2).
        Assert.Equal(new(3, -2), obj.Transform.LocalPosition);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.NotNull(seenChild);
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        var parent = test.Create("parent");
        parent.Transform.Position = new(10, 0);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new(2, 2);
        var child = parent.CreateChild("child", new(1, 0));

        // The local (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2) and moved by (10, 0),
        // giving (10, 2). Comparing to 4 decimals leaves room for float rounding in the rotation.
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(2f, child.Transform.Position.Y, 4);

        // Leaving the parent keeps the world position, and the parent's scale of 2 moves into the
        // child's own local scale.
        child.Transform.SetParent(null);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(2f, child.Transform.Position.Y, 4);
        Assert.Equal(new(2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void A_task_waits_for_another_task_and_for_physics_steps()
    {
        var owner = Make("owner");
        var steps = new List<long>();
        IEnumerator Inner()
        {
            yield return Wait.PhysicsStep;
            steps.Add(test.Host.Time.FrameCount);
            yield return Wait.PhysicsStep;
            steps.Add(test.Host.Time.FrameCount);
        }
        var done = false;
        IEnumerator Outer()
        {
            // Yielding the handle of a started task holds Outer until Inner has ended.
            yield return owner.StartTask(Inner());
            done = true;
        }

        var handle = owner.StartTask(Outer());
        test.Step();
        // Frame 1 has one physics step, which passes the first wait only. Frame 2 passes the
        // second, and Outer finishes in that same frame.
        Assert.Equal([1L], steps);
        Assert.False(done);
        test.Step();
        Assert.Equal([1L, 2L], steps);
        Assert.True(done);
        Assert.False(handle.IsRunning);
    }
}
