/*
 * Turns the raw data of one controller file into an AnimatorController in which names are resolved
 * to array positions, so an animator can follow transitions and test parameters by index. Build
 * drives the rest: parameters first, then state names, then each state's clip and transitions,
 * because the later steps refer to the results of the earlier ones. A JSON path is handed down and
 * extended from call to call, and Fail uses it for both the message and the line lookup. The first
 * problem throws, so a controller comes out whole or not at all.
 */
using System.Globalization;
using System.Text.Json;
using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;

namespace Shardkeep.Engine.Animation;

/// <summary>Checks and builds one file's controller, naming the file, line and field of each problem.</summary>
internal sealed class AnimatorControllerChecker(string file, JsonLineMap map, SpriteAtlas atlas)
{
    public AnimatorController Build(AnimatorControllerData data)
    {
        var parameters = BuildParameters(data.Parameters);
        if (data.States is not { Count: > 0 } states)
            throw Fail("states", "a controller needs at least one state");

        // Names are gathered in a pass of their own so that a transition may lead to a state
        // written further down. With states idle and run, idle's transition to run finds index 1
        // before run itself is built.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < states.Count; i++)
        {
            var path = Index("states", i);
            var name = Required(states[i].Name, path + ".name");
            if (!stateIndex.TryAdd(name, i))
                throw Fail(path + ".name", $"state '{name}' is defined twice");
        }

        var built = new AnimatorState[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            var path = Index("states", i);
            var state = states[i];
            // Zero is allowed and holds the frame. A negative speed would run time backwards,
            // while Animator looks for clip events only when time has moved forward. NaN fails the
            // finite test.
            if (!float.IsFinite(state.Speed) || state.Speed < 0f)
                throw Fail(path + ".speed", "the speed is a number of 0 or more");
            if (state.Clip is null)
                throw Fail(path + ".clip", "the state has no clip");
            var clip = BuildClip(state.Clip, path + ".clip");
            var transitions = BuildTransitions(state.Transitions, path + ".transitions", parameters, stateIndex, anyState: false);
            // The position i must equal the state's place in the array: transitions store it as
            // their destination, and Animator uses it to find both the state and its bound events.
            // The first pass has already refused a missing name, hence the null-forgiving
            // operator.
            built[i] = new AnimatorState(state.Name!, i, clip, state.Speed, transitions);
        }

        var anyState = BuildTransitions(data.AnyState, "anyState", parameters, stateIndex, anyState: true);
        // Without a 'defaultState' the lookup is skipped and index 0, the first state in the file,
        // stands.
        var defaultState = 0;
        if (data.DefaultState is { } defaultName && !stateIndex.TryGetValue(defaultName, out defaultState))
            throw Fail("defaultState", $"there is no state named '{defaultName}'");
        return new AnimatorController(Path.GetFileNameWithoutExtension(file), file, parameters, built, anyState, defaultState);
    }

    private AnimatorParameter[] BuildParameters(List<AnimatorParameterData>? list)
    {
        if (list is null)
            return [];
        var built = new AnimatorParameter[list.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var path = Index("parameters", i);
            var data = list[i];
            var name = Required(data.Name, path + ".name");
            if (!names.Add(name))
                throw Fail(path + ".name", $"parameter '{name}' is defined twice");
            var type = Required(data.Type, path + ".type") switch
            {
                "bool" => AnimatorParameterType.Bool,
                "int" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                "trigger" => AnimatorParameterType.Trigger,
                var other => throw Fail(path + ".type", $"'{other}' is not a parameter type (bool, int, float or trigger)"),
            };
            // The index i is the slot that Animator gives this parameter in its value array, so it
            // has to match the position in the returned array.
            built[i] = new AnimatorParameter(name, type, i, DefaultValue(type, data.Default, path + ".default"));
        }
        return built;
    }

    /// <summary>
    /// Converts a JSON default to the double form in which an animator stores all its parameters:
    /// true becomes 1 and false 0. Each typed case with a 'when' takes the valid form, and the bare
    /// case after it catches what is left of that type, so their order matters.
    /// </summary>
    private double DefaultValue(AnimatorParameterType type, JsonElement? value, string path)
    {
        // A parameter without a default starts at 0, which reads as false, zero or a cleared
        // trigger depending on its type.
        if (value is not { } element)
            return 0;
        switch (type)
        {
            case AnimatorParameterType.Bool when element.ValueKind is JsonValueKind.True or JsonValueKind.False:
                return element.GetBoolean() ? 1 : 0;
            case AnimatorParameterType.Bool:
                throw Fail(path, "a bool parameter defaults to true or false");
            case AnimatorParameterType.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var whole):
                return whole;
            case AnimatorParameterType.Int:
                throw Fail(path, "an int parameter defaults to a whole number");
            // The check is made after narrowing to float, so a number such as 1e39, finite as a
            // double but infinite as a float, is refused.
            case AnimatorParameterType.Float when element.ValueKind == JsonValueKind.Number && float.IsFinite((float)element.GetDouble()):
                return (float)element.GetDouble();
            case AnimatorParameterType.Float:
                throw Fail(path, "a float parameter defaults to a number");
            default:
                throw Fail(path, "a trigger has no default; it starts cleared");
        }
    }

    private AnimationClip BuildClip(AnimationClipData data, string path)
    {
        var spriteName = Required(data.Sprite, path + ".sprite");
        if (!atlas.TryGetFrames(spriteName, out var spriteFrames))
            throw Fail(path + ".sprite", $"no sprite named '{spriteName}'");

        Sprite[] frames;
        if (data.Frames is null)
        {
            frames = new Sprite[spriteFrames.Count];
            for (var i = 0; i < frames.Length; i++)
                frames[i] = spriteFrames[i];
        }
        else
        {
            if (data.Frames.Count == 0)
                throw Fail(path + ".frames", "the frame list is empty");
            // The list may repeat or reorder the sprite's frames: [0, 1, 0] makes a clip of three
            // frames. From here on, frame numbers in 'durations' and 'events' count positions in
            // the clip, not in the sprite.
            frames = new Sprite[data.Frames.Count];
            for (var i = 0; i < frames.Length; i++)
            {
                var frame = data.Frames[i];
                if (frame < 0 || frame >= spriteFrames.Count)
                    throw Fail(Index(path + ".frames", i), $"sprite '{spriteName}' has frames 0 to {spriteFrames.Count - 1}, not {frame}");
                frames[i] = spriteFrames[frame];
            }
        }

        // Counts the timing fields that are present. Both none (0) and a mixture (2 or 3) are
        // refused, so the branches below need not rank one field over another.
        var timings = (data.Fps is null ? 0 : 1) + (data.Duration is null ? 0 : 1) + (data.Durations is null ? 0 : 1);
        if (timings != 1)
            throw Fail(path, "give exactly one of 'fps', 'duration' (seconds per frame) and 'durations' (one per frame)");
        var durations = new float[frames.Length];
        if (data.Durations is { } list)
        {
            if (list.Count != frames.Length)
                throw Fail(path + ".durations", $"{list.Count} durations for {frames.Length} frames");
            for (var i = 0; i < list.Count; i++)
                durations[i] = FrameSeconds(list[i], Index(path + ".durations", i));
        }
        else
        {
            float seconds;
            if (data.Fps is { } fps)
            {
                // Zero and negative rates are ruled out before the division, and the reciprocal is
                // then held to the same shortest frame time as the other two timings.
                if (!float.IsFinite(fps) || fps <= 0f || 1f / fps < AnimatorControllerLoader.MinimumFrameSeconds)
                    throw Fail(path + ".fps", $"frames per second must be more than 0 and at most {1f / AnimatorControllerLoader.MinimumFrameSeconds:0}");
                seconds = 1f / fps;
            }
            else
            {
                seconds = FrameSeconds(data.Duration!.Value, path + ".duration");
            }
            Array.Fill(durations, seconds);
        }

        var events = BuildEvents(data.Events, path + ".events", frames.Length, durations);
        return new AnimationClip(frames, durations, data.Loop, events);
    }

    /// <summary>
    /// The lower bound matters to playback: Animator divides by the clip's length and walks through
    /// each pass that an update covers, so tiny frames would mean a great many passes in one step.
    /// NaN and infinity fail the finite test.
    /// </summary>
    private float FrameSeconds(float seconds, string path) =>
        float.IsFinite(seconds) && seconds >= AnimatorControllerLoader.MinimumFrameSeconds
            ? seconds
            : throw Fail(path, $"a frame lasts at least {AnimatorControllerLoader.MinimumFrameSeconds} s, not {seconds.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Resolves each event to the time at which its frame starts and returns them in frame order.
    /// Animator fires events in array order within a pass, so this order is also the order of the
    /// calls.
    /// </summary>
    private AnimationClipEvent[] BuildEvents(List<AnimationEventData>? list, string path, int frameCount, float[] durations)
    {
        if (list is null)
            return [];
        var events = new List<AnimationClipEvent>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var at = Index(path, i);
            if (list[i].Frame is not { } frame)
                throw Fail(at, "the event has no 'frame'");
            if (frame < 0 || frame >= frameCount)
                throw Fail(at + ".frame", $"the clip has frames 0 to {frameCount - 1}, not {frame}");
            var method = Required(list[i].Method, at + ".method");
            if (!IsIdentifier(method))
                throw Fail(at + ".method", $"'{method}' is not a method name");
            // Adds up the frames before this one in the same order as AnimationClip does for its
            // own start times, so the two agree exactly. With durations 0.5, 0.25 and 1, an event
            // on frame 2 gets 0.75; one on frame 0 gets 0.
            var time = 0f;
            for (var f = 0; f < frame; f++)
                time += durations[f];
            // The line is kept in the event because a missing method only shows when Animator
            // binds the clip to an object's behaviours, and that error has to point back into the
            // file.
            events.Add(new AnimationClipEvent(frame, time, method, map.LineOf(at)));
        }
        // Stable, so events of one frame keep their file order.
        return [.. events.OrderBy(static e => e.Frame)];
    }

    /// <summary>
    /// Keeps the file order, which is the priority: Animator takes the first transition that can
    /// fire. Destinations are stored as indices because the target state may not be built yet.
    /// </summary>
    private AnimatorTransition[] BuildTransitions(List<AnimatorTransitionData>? list, string path, AnimatorParameter[] parameters, Dictionary<string, int> states, bool anyState)
    {
        if (list is null)
            return [];
        var built = new AnimatorTransition[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var at = Index(path, i);
            var data = list[i];
            var to = Required(data.To, at + ".to");
            if (!states.TryGetValue(to, out var destination))
                throw Fail(at + ".to", $"there is no state named '{to}'");
            // Animator reads this flag only for any-state transitions. A state's own transition
            // may name that same state without it and then restarts it.
            if (data.CanTransitionToSelf && !anyState)
                throw Fail(at + ".canTransitionToSelf", "only any-state transitions take 'canTransitionToSelf'");
            if (data.ExitTime is not null && !data.HasExitTime)
                throw Fail(at + ".exitTime", "'exitTime' is set but 'hasExitTime' is not");
            // The default of 1 is the end of the first pass. It is stored even when 'hasExitTime'
            // is off, where Animator does not read it.
            var exitTime = data.ExitTime ?? 1f;
            if (!float.IsFinite(exitTime) || exitTime < 0f)
                throw Fail(at + ".exitTime", "the exit time is a normalised time of 0 or more");

            var conditions = new AnimatorCondition[data.Conditions?.Count ?? 0];
            for (var c = 0; c < conditions.Length; c++)
                conditions[c] = BuildCondition(data.Conditions![c], Index(at + ".conditions", c), parameters);
            // With neither, nothing could hold the transition back: it would be taken at the first
            // check that reached it.
            if (conditions.Length == 0 && !data.HasExitTime)
                throw Fail(at, "a transition needs a condition or an exit time");
            built[i] = new AnimatorTransition(destination, conditions, data.HasExitTime, exitTime, data.CanTransitionToSelf);
        }
        return built;
    }

    private AnimatorCondition BuildCondition(AnimatorConditionData data, string path, AnimatorParameter[] parameters)
    {
        var name = Required(data.Parameter, path + ".parameter");
        AnimatorParameter? parameter = null;
        // Names were checked to be unique, so at most one parameter matches.
        foreach (var candidate in parameters)
        {
            if (candidate.Name == name)
                parameter = candidate;
        }
        if (parameter is null)
            throw Fail(path + ".parameter", $"there is no parameter named '{name}'");

        var mode = Required(data.Mode, path + ".mode") switch
        {
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "notEquals" => AnimatorConditionMode.NotEquals,
            "true" => AnimatorConditionMode.True,
            "false" => AnimatorConditionMode.False,
            "trigger" => AnimatorConditionMode.Trigger,
            var other => throw Fail(path + ".mode", $"'{other}' is not a condition (greater, less, equals, notEquals, true, false or trigger)"),
        };
        // The last arm is for triggers. Floats get no equality test, and bools and triggers get no
        // comparison with a number.
        var allowed = parameter.Type switch
        {
            AnimatorParameterType.Bool => mode is AnimatorConditionMode.True or AnimatorConditionMode.False,
            AnimatorParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals,
            AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => mode is AnimatorConditionMode.Trigger,
        };
        if (!allowed)
            throw Fail(path + ".mode", $"{parameter} cannot be tested with '{data.Mode}' ({ModesFor(parameter.Type)})");

        var compares = mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals;
        if (!compares)
        {
            if (data.Value is not null)
                throw Fail(path + ".value", $"'{data.Mode}' takes no value");
            // The modes that reach this point ignore the threshold, so 0 is only a filler.
            return new AnimatorCondition(parameter, mode, 0);
        }
        if (data.Value is not { } value || !double.IsFinite(value))
            throw Fail(path, $"'{data.Mode}' needs a 'value'");
        // An int parameter holds whole numbers, so 'equals' 2.5 could not come true.
        if (parameter.Type == AnimatorParameterType.Int && (value != Math.Floor(value) || Math.Abs(value) > int.MaxValue))
            throw Fail(path + ".value", $"{parameter} is compared with whole numbers");
        // A float threshold is rounded just as the stored values are. Otherwise a parameter set to
        // 0.1f, about 0.1000000015 as a double, would count as greater than a threshold written as
        // 0.1.
        return new AnimatorCondition(parameter, mode, parameter.Type == AnimatorParameterType.Float ? (float)value : value);
    }

    private static string ModesFor(AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Bool => "true or false",
        AnimatorParameterType.Int => "greater, less, equals or notEquals",
        AnimatorParameterType.Float => "greater or less",
        _ => "trigger",
    };

    /// <summary>
    /// Reports a blank value under the field's own name, taken from the end of the path, so the
    /// path passed in must end with that field.
    /// </summary>
    private string Required(string? value, string path) =>
        string.IsNullOrWhiteSpace(value) ? throw Fail(path, $"'{LastName(path)}' is missing or empty") : value;

    /// <summary>
    /// For "states[2].name" this gives "name". Without a dot, LastIndexOf returns -1 and the whole
    /// path is kept.
    /// </summary>
    private static string LastName(string path) => path[(path.LastIndexOf('.') + 1)..];

    private static bool IsIdentifier(string name)
    {
        // Reading the first character relies on a non-empty name, which Required has ensured for
        // the caller.
        if (!(char.IsLetter(name[0]) || name[0] == '_'))
            return false;
        foreach (var c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c == '_'))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write 'throw Fail(...)' inside
    /// switch arms and conditional expressions, and the compiler sees that the path ends there.
    /// </summary>
    private ContentException Fail(string path, string problem) => new(file, map.LineOf(path), path + ": " + problem);

    private static string Index(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
}
