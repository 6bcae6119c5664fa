using System.Reflection;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;

namespace Shardkeep.Engine.Animation;

/// <summary>
/// Plays a controller on the sprite renderer of its object. Each LateUpdate (so that parameters set
/// in Update count the same frame) the state's time advances by the scaled frame time × <see cref="Speed"/>
/// × the state's speed, clip events that were reached fire, then at most one transition is taken:
/// any-state transitions first, then the state's own, in file order. A transition that fires clears
/// the triggers it tested. Clip events are bound to their methods once, when the animator first
/// runs; a method that no behaviour of the object has is a <see cref="ContentException"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private double[] values = [];
    private Action?[][] boundEvents = [];
    private AnimatorState? state;
    private double time;
    private double exitCheckFrom;
    private bool exitCheckInclusive;
    private int entries;
    private float speed = 1f;
    private AnimatorState? pendingState;
    private float pendingNormalizedTime;

    /// <summary>Setting a controller resets the parameters to their defaults and starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            state = null;
            pendingState = null;
            boundEvents = [];
            values = new double[value?.ParameterArray.Length ?? 0];
            if (value is null)
                return;
            foreach (var parameter in value.ParameterArray)
                values[parameter.Index] = parameter.DefaultValue;
        }
    }

    /// <summary>The renderer whose sprite follows the clip; the one on this object unless set.</summary>
    public SpriteRenderer? SpriteRenderer { get; set; }

    /// <summary>A UI image whose sprite follows the clip too, for animations on screens.</summary>
    public Ui.UiImage? Image { get; set; }

    /// <summary>Playback speed of every state (0 holds the frame; transitions are still checked).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "animator speed must be 0 or more");
    }

    /// <summary>The playing state; null before the animator first runs or without a controller.</summary>
    public AnimatorState? CurrentState => state;

    /// <summary>Passes of the current state's clip so far: 0.5 is halfway through the first, 1.25 a quarter into the second.</summary>
    public float NormalizedTime => state is null ? 0f : (float)(time / state.Clip.Length);

    /// <summary>Index of the shown frame in the current clip.</summary>
    public int CurrentFrame => state?.Clip.FrameAt(time) ?? 0;

    public bool IsInState(string name) => state is not null && state.Name == name;

    /// <summary>Switches to a state at once, at a normalised time into its clip; the frame reached fires its events.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var target = RequireController().TryGetState(stateName, out var found)
            ? found
            : throw new ArgumentException($"{controller} has no state '{stateName}'", nameof(stateName));
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "a normalised time is 0 or more");
        if (!EnsureRunning())
        {
            pendingState = target;
            pendingNormalizedTime = normalizedTime;
            return;
        }
        Enter(target, normalizedTime);
    }

    public void SetBool(string name, bool value) => values[Find(name, AnimatorParameterType.Bool)] = value ? 1 : 0;
    public bool GetBool(string name) => values[Find(name, AnimatorParameterType.Bool)] != 0;
    public void SetInteger(string name, int value) => values[Find(name, AnimatorParameterType.Int)] = value;
    public int GetInteger(string name) => (int)values[Find(name, AnimatorParameterType.Int)];
    public void SetFloat(string name, float value) => values[Find(name, AnimatorParameterType.Float)] = value;
    public float GetFloat(string name) => (float)values[Find(name, AnimatorParameterType.Float)];

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => values[Find(name, AnimatorParameterType.Trigger)] = 1;
    public void ResetTrigger(string name) => values[Find(name, AnimatorParameterType.Trigger)] = 0;
    public bool IsTriggerSet(string name) => values[Find(name, AnimatorParameterType.Trigger)] != 0;

    protected internal override void Awake() => SpriteRenderer ??= GetComponent<SpriteRenderer>();

    protected internal override void Start() => EnsureRunning();

    /// <summary>Runs on real time, so it plays on while the game's time scale stands at 0.</summary>
    public bool UseUnscaledTime { get; set; }

    protected internal override void LateUpdate()
    {
        if (EnsureRunning())
            Advance(UseUnscaledTime ? Host!.Time.UnscaledDeltaTime : Host!.Time.FrameDeltaTime);
    }

    /// <summary>Moves the current state on by <paramref name="deltaTime"/> scaled seconds (before this animator's speeds).</summary>
    internal void Advance(float deltaTime)
    {
        var current = state!;
        var clip = current.Clip;
        var previous = time;
        time += (double)deltaTime * speed * current.Speed;
        if (time > previous && !FireEvents(current, previous, time))
            return;

        var normalized = time / clip.Length;
        var transition = FindTransition(current, normalized);
        if (transition is not null)
        {
            foreach (var condition in transition.ConditionArray)
            {
                if (condition.Mode == AnimatorConditionMode.Trigger)
                    values[condition.Parameter.Index] = 0;
            }
            Enter(controller!.StateArray[transition.DestinationIndex], 0f);
            return;
        }
        exitCheckFrom = normalized;
        exitCheckInclusive = false;
        ShowFrame();
    }

    private bool EnsureRunning()
    {
        if (state is not null)
            return true;
        if (controller is null || Host is null || !Awoken)
            return false;
        Bind();
        var first = pendingState ?? controller.DefaultState;
        var at = pendingState is null ? 0f : pendingNormalizedTime;
        pendingState = null;
        Enter(first, at);
        return state is not null;
    }

    private void Enter(AnimatorState target, float normalizedTime)
    {
        var serial = ++entries;
        state = target;
        var clip = target.Clip;
        time = normalizedTime * (double)clip.Length;
        exitCheckFrom = normalizedTime;
        exitCheckInclusive = true;
        ShowFrame();

        // Entering exactly at a frame's start reaches that frame.
        var frame = clip.FrameAt(time);
        var events = clip.EventArray;
        var calls = boundEvents[target.Index];
        var local = clip.Loop ? time - Math.Floor(time / clip.Length) * clip.Length : time;
        for (var i = 0; i < events.Length; i++)
        {
            if (events[i].Frame != frame || Math.Abs(events[i].Time - local) > 1e-6)
                continue;
            calls[i]?.Invoke();
            if (entries != serial)
                return;
        }
    }

    /// <summary>Fires every event whose frame start lies in (from, to], pass by pass; false when an event switched state.</summary>
    private bool FireEvents(AnimatorState current, double from, double to)
    {
        var clip = current.Clip;
        var events = clip.EventArray;
        if (events.Length == 0)
            return true;
        var calls = boundEvents[current.Index];
        var serial = entries;
        var length = (double)clip.Length;
        var lastPass = clip.Loop ? Math.Floor(to / length) : 0;
        for (var pass = clip.Loop ? Math.Floor(from / length) : 0; pass <= lastPass; pass++)
        {
            var offset = pass * length;
            for (var i = 0; i < events.Length; i++)
            {
                var at = offset + events[i].Time;
                if (at <= from || at > to)
                    continue;
                calls[i]?.Invoke();
                if (entries != serial || state is null)
                    return false;
            }
        }
        return true;
    }

    private AnimatorTransition? FindTransition(AnimatorState current, double normalized)
    {
        foreach (var transition in controller!.AnyStateArray)
        {
            if (transition.DestinationIndex == current.Index && !transition.CanTransitionToSelf)
                continue;
            if (CanTake(transition, current.Clip.Loop, normalized))
                return transition;
        }
        foreach (var transition in current.TransitionArray)
        {
            if (CanTake(transition, current.Clip.Loop, normalized))
                return transition;
        }
        return null;
    }

    private bool CanTake(AnimatorTransition transition, bool loop, double normalized)
    {
        if (transition.HasExitTime)
        {
            var exit = (double)transition.ExitTime;
            if (normalized < exit)
                return false;
            // A looping clip offers its exit point once per pass; a held last frame keeps it open.
            if (loop)
            {
                var latest = exit + Math.Floor(normalized - exit);
                if (exitCheckInclusive ? latest < exitCheckFrom : latest <= exitCheckFrom)
                    return false;
            }
        }
        foreach (var condition in transition.ConditionArray)
        {
            if (!condition.Holds(values))
                return false;
        }
        return true;
    }

    private void ShowFrame()
    {
        if (state is null || (SpriteRenderer is null && Image is null))
            return;
        var sprite = state.Clip.GetSprite(state.Clip.FrameAt(time));
        SpriteRenderer?.Sprite = sprite;
        Image?.Sprite = sprite;
    }

    /// <summary>Turns every clip event into a delegate on the behaviours of this object that have the method.</summary>
    private void Bind()
    {
        var states = controller!.StateArray;
        boundEvents = new Action?[states.Length][];
        foreach (var target in states)
        {
            var events = target.Clip.EventArray;
            var calls = new Action?[events.Length];
            for (var i = 0; i < events.Length; i++)
            {
                Action? call = null;
                foreach (var component in SceneObject.Components)
                {
                    if (component is Behaviour behaviour && FindMethod(behaviour.GetType(), events[i].Method) is { } method)
                        call += (Action)method.CreateDelegate(typeof(Action), behaviour);
                }
                calls[i] = call ?? throw new ContentException(controller.File, events[i].Line,
                    $"state '{target.Name}': the event at frame {events[i].Frame} calls {events[i].Method}(), but no behaviour on '{SceneObject.Name}' has a method 'void {events[i].Method}()' (it has: {BehaviourNames()})");
            }
            boundEvents[target.Index] = calls;
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags, binder: null, Type.EmptyTypes, modifiers: null);
            if (method is { ReturnType: var returns, IsGenericMethodDefinition: false } && returns == typeof(void))
                return method;
        }
        return null;
    }

    private string BehaviourNames()
    {
        var names = new List<string>();
        foreach (var component in SceneObject.Components)
        {
            if (component is Behaviour)
                names.Add(component.GetType().Name);
        }
        return string.Join(", ", names);
    }

    private AnimatorController RequireController() =>
        controller ?? throw new InvalidOperationException($"{this} has no controller");

    private int Find(string name, AnimatorParameterType type)
    {
        if (!RequireController().TryGetParameter(name, out var parameter))
            throw new ArgumentException($"{controller} has no parameter '{name}'", nameof(name));
        if (parameter.Type != type)
            throw new ArgumentException($"'{name}' of {controller} is a {parameter.Type} parameter, not {type}", nameof(name));
        return parameter.Index;
    }
}
