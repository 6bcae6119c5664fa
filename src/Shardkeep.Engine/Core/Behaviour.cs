using System.Collections;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tasks;

namespace Shardkeep.Engine.Core;

/// <summary>
/// A scripted component with the engine's lifecycle: Awake when its object first joins an active
/// scene, OnEnable, Start before its first frame, FixedUpdate per physics step, Update, LateUpdate,
/// OnDisable and OnDestroy. Inactive objects' behaviours get no calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnableCalled { get; set; }
    internal bool DestroyCalled { get; set; }
    internal BehaviourHooks Hooks { get; private set; }

    protected Behaviour() => Hooks = BehaviourHookCache.Get(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            SceneObject? owner = IsAttached ? SceneObject : null;
            if (owner?.Graph is not null && Awoken && owner.ActiveInHierarchy)
                owner.Graph.SetBehaviourEnabled(this, value);
        }
    }

    public bool IsActiveAndEnabled => enabled && Awoken && !DestroyCalled && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Contact callbacks run after each physics step, for colliders on this behaviour's own object.
    // Stay comes every step after the enter step; exits also come when the other side leaves the world.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a timed task owned by this behaviour; it runs at once up to its first wait.</summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        var host = Host ?? throw new InvalidOperationException($"{this} cannot start a task while its object is not in a scene");
        return host.Tasks.Start(this, routine);
    }

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    /// <summary>Stops every timed task this behaviour started.</summary>
    public void StopAllTasks() => Host?.Tasks.StopAll(this);

    /// <summary>Destroys a scene object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f) =>
        (Host ?? throw new InvalidOperationException($"{this} is not in a scene")).Graph.Destroy(target, delaySeconds);

}
