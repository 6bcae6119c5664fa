/*
 * Keeps the tree of live scene objects and drives their components through waking, frame phases
 * and destruction. Objects enter through Add, which stamps the whole tree with this graph and
 * wakes what is active; waking puts a behaviour in the lists of the phases it overrides and queues
 * its Start. RunPendingStarts has to run before the phases, because RunPhase skips behaviours that
 * have not started. Destroy only queues an object, and FlushDestroys tears the queue down and then
 * sweeps dead behaviours out of the phase lists. Exceptions from lifecycle callbacks go to
 * Host.ReportError, named with the phase they came from.
 */
using System.Numerics;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Engine.Core;

/// <summary>
/// Every live scene object of one host, and the frame phases that call their behaviours.
/// Behaviours are visited in the order they woke. Destruction is queued and carried out at the
/// end of the frame, so objects destroyed mid-frame still finish that frame.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<SceneObject> roots = [];
    /// <summary>
    /// The three phase lists hold behaviours that override the phase, added at first wake. Disabled
    /// or inactive ones stay listed and are skipped at call time; entries leave only in the sweep
    /// of FlushDestroys, so destroying an object during a phase does not shift the indices being
    /// walked.
    /// </summary>
    private readonly List<Behaviour> fixedUpdates = [];
    private readonly List<Behaviour> updates = [];
    private readonly List<Behaviour> lateUpdates = [];
    /// <summary>
    /// A behaviour disabled and enabled again before its Start is listed twice; the Started flag
    /// makes the second entry do nothing.
    /// </summary>
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<DelayedDestroy> delayedDestroys = [];
    /// <summary>
    /// Behaviours destroyed since the last sweep; while it is zero, FlushDestroys need not scan the
    /// three phase lists.
    /// </summary>
    private int removedBehaviours;

    internal SceneGraph(GameHost host) => Host = host;

    public GameHost Host { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Raised when a component joins the live graph (its object active); systems such as drawing register here.</summary>
    public event Action<Component>? ComponentAttached;

    /// <summary>Raised when a component leaves the graph for good.</summary>
    public event Action<Component>? ComponentDetached;

    /// <summary>Number of live objects, for the debug overlay.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Creates an empty object at the scene root.</summary>
    public SceneObject Create(string name, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        Add(obj);
        return obj;
    }

    /// <summary>Adds a detached object (and its children) to the scene root; active behaviours wake now.</summary>
    public SceneObject Add(SceneObject obj)
    {
        // A repeated Add must stop here, or Attach would count the tree twice and send its
        // components another activation.
        if (obj.Graph == this)
            return obj;
        if (obj.Graph is not null || obj.IsDestroyed)
            throw new InvalidOperationException($"{obj} belongs to another scene or was destroyed");
        if (obj.Transform.Parent is not null)
            throw new InvalidOperationException($"{obj} has a parent; add its root instead");
        // Listed before waking, so an Awake that searches the scene can already find its own
        // object.
        roots.Add(obj);
        Attach(obj);
        return obj;
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector2 position = default, float rotation = 0f, Transform? parent = null)
    {
        var obj = template.Build();
        // Placed before Add, so Awake and OnEnable of a root object see its final position and
        // rotation.
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
            // The arguments are world values even with a parent, so they are set again after
            // parenting. With an unrotated, unscaled parent at (10, 0) and position (12, 0), the
            // local value would put the object at (22, 0); this puts it at (12, 0).
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
        else
        {
            Add(obj);
        }
        return obj;
    }

    /// <summary>Marks a root object (or the root of the given one) to be kept across scene loads.</summary>
    public void KeepAcrossSceneLoads(SceneObject obj) => obj.Transform.Root.SceneObject.SurvivesSceneLoads = true;

    /// <summary>
    /// Null, destroyed and already queued objects are ignored, and a delay of zero or less queues
    /// at once. A delayed request does not mark the object as pending, so a later undelayed call
    /// can still overtake it.
    /// </summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy)
            return;
        if (delaySeconds > 0f)
        {
            // Stored as an absolute time: a delay of 2 asked for at time 10 falls due at the first
            // flush at or after 12.
            delayedDestroys.Add(new DelayedDestroy(obj, Host.Time.Time + delaySeconds));
            return;
        }
        obj.IsPendingDestroy = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (scene loads, pools, tests).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
            return;
        // OnDisable runs over the whole active tree before the first OnDestroy, so no behaviour is
        // disabled after part of its tree is gone.
        if (obj.ActiveInHierarchy && obj.Graph == this)
            CallDisable(obj);
        DestroyTree(obj);
        // Unlinked only after teardown, so OnDestroy can still reach the parent. Objects below
        // this one keep their links to each other here.
        if (obj.Transform.Parent is { } parent)
        {
            parent.DetachChildForDestroy(obj.Transform);
            obj.Transform.ClearParentForDestroy();
        }
        else
        {
            RemoveRoot(obj);
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, parents before children; a match does not end the
    /// search of its own branch.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var root in roots)
            CollectWithTag(root, tag, results);
    }

    /// <summary>Finds an active object by name anywhere in the scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = FindByName(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active, enabled-or-not component of a type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj)
    {
        // One entry per root: RemoveRoot takes out a single entry, so a duplicate would leave the
        // object behind in searches.
        if (!roots.Contains(obj))
            roots.Add(obj);
    }

    // From the back: teardown goes last to first, and what goes mid-scene is mostly what came last.
    internal void RemoveRoot(SceneObject obj)
    {
        var index = roots.LastIndexOf(obj);
        if (index >= 0)
            roots.RemoveAt(index);
    }

    internal void Attach(SceneObject obj)
    {
        // The whole tree gets its graph before anything wakes, so an Awake that reaches into a
        // child finds it already in the scene.
        SetGraphRecursive(obj);
        if (obj.ActiveInHierarchy)
            OnObjectActivated(obj, recurse: true);
    }

    internal void OnObjectActivated(SceneObject obj) => OnObjectActivated(obj, recurse: false);

    /// <summary>
    /// Handles this object's components only, not its children. Timed tasks stop even for a
    /// behaviour that is disabled, whereas merely disabling a behaviour leaves its tasks running.
    /// </summary>
    internal void OnObjectDeactivated(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is Behaviour behaviour && behaviour.Awoken && !behaviour.DestroyCalled)
            {
                Host.Tasks.StopAll(behaviour);
                if (behaviour.EnableCalled)
                    Disable(behaviour);
            }
            component.OnHierarchyActiveChanged(false);
        }
    }

    internal void OnComponentAdded(SceneObject obj, Component component)
    {
        // On an inactive object the component stays asleep until OnObjectActivated wakes it.
        if (!obj.ActiveInHierarchy)
            return;
        Wake(component);
    }

    internal void SetBehaviourEnabled(Behaviour behaviour, bool enabled)
    {
        // Enable makes its own checks; the test on EnableCalled keeps OnDisable paired with an
        // earlier OnEnable.
        if (enabled)
            Enable(behaviour);
        else if (behaviour.EnableCalled)
            Disable(behaviour);
    }

    internal void RunPendingStarts()
    {
        // The count is fixed up front, so behaviours queued by a Start wait for the next call.
        // With three queued and one more added by the second, three are handled and removed, and
        // the new one remains.
        var count = pendingStarts.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = pendingStarts[i];
            // A behaviour that is disabled or inactive now loses its place in the queue; Enable
            // queues it again because Started is still false.
            if (behaviour.Started || !behaviour.IsActiveAndEnabled)
                continue;
            // Set before the call, so a Start that throws is not tried again and the behaviour
            // still takes part in the frame phases.
            behaviour.Started = true;
            try
            {
                behaviour.Start();
            }
            catch (Exception e)
            {
                Host.ReportError(e, behaviour, nameof(Behaviour.Start));
            }
        }
        pendingStarts.RemoveRange(0, count);
    }

    internal void RunFixedUpdate() => RunPhase(fixedUpdates, BehaviourHooks.FixedUpdate);
    internal void RunUpdate() => RunPhase(updates, BehaviourHooks.Update);
    internal void RunLateUpdate() => RunPhase(lateUpdates, BehaviourHooks.LateUpdate);

    /// <summary>End of frame: due delayed destroys join the queue; the queue is carried out.</summary>
    internal void FlushDestroys()
    {
        var now = Host.Time.Time;
        // Walked from the back so that RemoveAt does not skip an entry. Destroy is called without
        // a delay here, so it only appends to the queue carried out below.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].DueTime <= now)
            {
                var obj = delayedDestroys[i].Target;
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }

        // OnDestroy may destroy more objects; keep going until the queue is empty.
        for (var i = 0; i < destroyQueue.Count; i++)
            DestroyImmediate(destroyQueue[i]);
        // Cleared only after the loop, which reads Count afresh on each pass and so picks up
        // objects queued by OnDestroy. A queued child whose parent went first is already destroyed
        // and is passed over.
        destroyQueue.Clear();

        if (removedBehaviours > 0)
        {
            fixedUpdates.RemoveAll(static b => b.DestroyCalled);
            updates.RemoveAll(static b => b.DestroyCalled);
            lateUpdates.RemoveAll(static b => b.DestroyCalled);
            removedBehaviours = 0;
        }
    }

    /// <summary>Destroys every root not kept across scene loads (a scene change).</summary>
    internal void DestroyAllExceptSurvivors()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            // An OnDestroy may remove other roots, so the index is checked again. With five roots,
            // if destroying index 4 also takes two others, two remain: indices 3 and 2 are skipped
            // and the walk goes on at 1.
            if (i < roots.Count && !roots[i].SurvivesSceneLoads)
                DestroyImmediate(roots[i]);
        }
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            // Timers of destroyed objects are dropped, so the list does not hold on to them until
            // they fall due; survivors keep theirs.
            if (delayedDestroys[i].Target.IsDestroyed)
                delayedDestroys.RemoveAt(i);
        }
        FlushDestroys();
    }

    /// <summary>Destroys everything (host shutdown).</summary>
    internal void DestroyAll()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
                DestroyImmediate(roots[i]);
        }
        // Here the timers go unconditionally; the flush then handles whatever the teardown queued.
        delayedDestroys.Clear();
        FlushDestroys();
    }

    private void RunPhase(List<Behaviour> list, BehaviourHooks phase)
    {
        // Behaviours that wake during this phase wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = list[i];
            // Tested right before each call, because an earlier behaviour in the same phase may
            // have disabled or destroyed this one. An object merely queued for destruction still
            // passes.
            if (!behaviour.Started || !behaviour.IsActiveAndEnabled)
                continue;
            try
            {
                switch (phase)
                {
                    case BehaviourHooks.FixedUpdate:
                        behaviour.FixedUpdate();
                        break;
                    case BehaviourHooks.Update:
                        behaviour.Update();
                        break;
                    default:
                        behaviour.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Host.ReportError(e, behaviour, phase.ToString());
            }
        }
    }

    private void OnObjectActivated(SceneObject obj, bool recurse)
    {
        // By index: an Awake may add components, or deactivate its own object (then the rest wait).
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count && obj.ActiveInHierarchy && !obj.IsDestroyed; i++)
            Wake(components[i]);
        if (!recurse)
            return;
        var children = obj.Transform.ChildList;
        // An object's own components wake before its children's. A child that is switched off is
        // skipped with its whole branch.
        for (var i = 0; i < children.Count && obj.ActiveInHierarchy; i++)
        {
            if (children[i].SceneObject.ActiveInHierarchy)
                OnObjectActivated(children[i].SceneObject, recurse: true);
        }
    }

    /// <summary>
    /// Runs on first activation and on each later one. Joining the graph and Awake happen once; the
    /// activation notice and, for enabled behaviours, OnEnable come each time.
    /// </summary>
    private void Wake(Component component)
    {
        if (component is Behaviour behaviour)
        {
            if (behaviour.DestroyCalled)
                return;
            if (!behaviour.Awoken)
            {
                // Set before Awake, so an Awake that switches its object off and on again does not
                // run twice.
                behaviour.Awoken = true;
                // Registered before Awake, so a behaviour comes ahead of those its Awake creates.
                // A disabled one is registered too, since RunPhase filters at call time.
                Register(behaviour);
                component.OnAttachedToGraph();
                ComponentAttached?.Invoke(component);
                Call(behaviour, static b => b.Awake(), nameof(Behaviour.Awake));
                // Awake switched its own object off: the notice and OnEnable wait for the next
                // activation, which skips the Awake block.
                if (behaviour.IsAttached && !behaviour.SceneObject.ActiveInHierarchy)
                    return;
            }
            component.OnHierarchyActiveChanged(true);
            if (behaviour.Enabled)
                Enable(behaviour);
            return;
        }

        if (!component.AttachedToGraph)
        {
            component.AttachedToGraph = true;
            component.OnAttachedToGraph();
            ComponentAttached?.Invoke(component);
        }
        component.OnHierarchyActiveChanged(true);
    }

    private void Register(Behaviour behaviour)
    {
        if ((behaviour.Hooks & BehaviourHooks.FixedUpdate) != 0)
            fixedUpdates.Add(behaviour);
        if ((behaviour.Hooks & BehaviourHooks.Update) != 0)
            updates.Add(behaviour);
        if ((behaviour.Hooks & BehaviourHooks.LateUpdate) != 0)
            lateUpdates.Add(behaviour);
    }

    private void Enable(Behaviour behaviour)
    {
        // Also absorbs repeats: if Awake turns Enabled off and on, OnEnable has already run by the
        // time Wake gets here.
        if (behaviour.EnableCalled || behaviour.DestroyCalled || !behaviour.SceneObject.ActiveInHierarchy)
            return;
        // Set before the callback, so a behaviour that disables itself in OnEnable gets its
        // OnDisable. It is still queued below, but RunPendingStarts passes over it.
        behaviour.EnableCalled = true;
        Call(behaviour, static b => b.OnEnable(), nameof(Behaviour.OnEnable));
        if (!behaviour.Started)
            pendingStarts.Add(behaviour);
    }

    private void Disable(Behaviour behaviour)
    {
        // Cleared first, so a nested disable from within OnDisable does not call it again.
        behaviour.EnableCalled = false;
        Call(behaviour, static b => b.OnDisable(), nameof(Behaviour.OnDisable));
    }

    private void CallDisable(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is Behaviour { EnableCalled: true } behaviour)
                Disable(behaviour);
        }
        foreach (var child in obj.Transform.ChildList)
        {
            if (child.SceneObject.ActiveInHierarchy)
                CallDisable(child.SceneObject);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        // Children go first so a parent's OnDestroy still sees a consistent object.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyTree(obj.Transform.GetChild(i).SceneObject);

        foreach (var component in obj.ComponentList)
        {
            if (component is Behaviour behaviour)
            {
                Host.Tasks.StopAll(behaviour);
                // A behaviour that never woke gets neither OnDestroy nor the detach notices, as it
                // never had their counterparts.
                if (behaviour.Awoken && !behaviour.DestroyCalled)
                {
                    // Set before OnDestroy, so a nested destroy cannot repeat the callback and
                    // Enable refuses the behaviour from here on.
                    behaviour.DestroyCalled = true;
                    removedBehaviours++;
                    Call(behaviour, static b => b.OnDestroy(), nameof(Behaviour.OnDestroy));
                    component.OnDetachedFromGraph();
                    ComponentDetached?.Invoke(component);
                }
                // Covers behaviours that never woke as well: Wake turns them away if something
                // activates them later.
                behaviour.DestroyCalled = true;
            }
            else if (component.AttachedToGraph)
            {
                component.AttachedToGraph = false;
                component.OnDetachedFromGraph();
                ComponentDetached?.Invoke(component);
            }
        }
        // One per object, children included, mirroring the count in SetGraphRecursive.
        ObjectCount--;
        obj.MarkDestroyed();
    }

    private void SetGraphRecursive(SceneObject obj)
    {
        obj.SetGraph(this);
        // Records the scene active at the moment of joining; this method does not update it after
        // that.
        obj.SceneName = Host.Scenes.ActiveSceneName;
        ObjectCount++;
        foreach (var child in obj.Transform.ChildList)
            SetGraphRecursive(child.SceneObject);
    }

    /// <summary>
    /// A throwing callback is reported and the caller's next steps still follow: after a failed
    /// OnEnable the behaviour is still queued for Start. The callers pass static lambdas, which
    /// capture nothing and so need no closure per call.
    /// </summary>
    private void Call(Behaviour behaviour, Action<Behaviour> call, string phase)
    {
        try
        {
            call(behaviour);
        }
        catch (Exception e)
        {
            Host.ReportError(e, behaviour, phase);
        }
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        // An inactive object hides its whole branch, as in the other two searches below.
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Tag == tag)
            return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindWithTag(child.SceneObject, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectWithTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
            return;
        if (obj.Tag == tag)
            results.Add(obj);
        foreach (var child in obj.Transform.ChildList)
            CollectWithTag(child.SceneObject, tag, results);
    }

    /// <summary>
    /// Depth first, the object before its children, with exact, case-sensitive names; among
    /// duplicates the first in that order wins.
    /// </summary>
    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindByName(child.SceneObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// DueTime is a point on the Host.Time.Time clock, not a remaining delay.
    /// </summary>
    private readonly record struct DelayedDestroy(SceneObject Target, double DueTime);
}
