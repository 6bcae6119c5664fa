using System.Numerics;

namespace Shardkeep.Engine.Input;

/// <summary>
/// Input from a script of frame ranges: hold a key, a pad button, a pad axis or the mouse from one
/// frame to another. Frames count from 1 (the host's first frame). Tests and the autoplay use it.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<Step> steps = [];

    public ScriptedInputSource HoldKey(Key key, long fromFrame, long toFrame) => Add(new Step(fromFrame, toFrame, s => s.SetKey(key, true)));

    public ScriptedInputSource TapKey(Key key, long frame) => HoldKey(key, frame, frame);

    public ScriptedInputSource HoldButton(GamepadButton button, long fromFrame, long toFrame) =>
        Add(new Step(fromFrame, toFrame, s => s.SetButton(button, true)));

    public ScriptedInputSource HoldAxis(GamepadAxis axis, float value, long fromFrame, long toFrame) =>
        Add(new Step(fromFrame, toFrame, s => s.SetAxis(axis, value)));

    public ScriptedInputSource HoldMouse(Vector2 screenPosition, long fromFrame, long toFrame) =>
        Add(new Step(fromFrame, toFrame, s =>
        {
            s.MousePosition = screenPosition;
            s.SetMouse(MouseButton.Left, true);
        }));

    public ScriptedInputSource MoveMouse(Vector2 screenPosition, long fromFrame, long toFrame) =>
        Add(new Step(fromFrame, toFrame, s => s.MousePosition = screenPosition));

    /// <summary>Clears the script (frames already played are unaffected).</summary>
    public void Clear() => steps.Clear();

    public void Poll(RawInputState state, long frame)
    {
        foreach (var step in steps)
        {
            if (frame >= step.From && frame <= step.To)
                step.Apply(state);
        }
    }

    private ScriptedInputSource Add(Step step)
    {
        if (step.To < step.From)
            throw new ArgumentException($"frame range {step.From}..{step.To} is empty");
        steps.Add(step);
        return this;
    }

    private readonly record struct Step(long From, long To, Action<RawInputState> Apply);
}
