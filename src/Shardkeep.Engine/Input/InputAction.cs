namespace Shardkeep.Engine.Input;

/// <summary>
/// A named action: its value this frame (the strongest of its bindings and any virtual input such
/// as an on-screen button or a script), whether it went down or up this frame, and whether it is held.
/// </summary>
public sealed class InputAction
{
    public const float PressThreshold = 0.5f;

    private readonly List<InputBinding> bindings = [];
    private float virtualValue;
    private bool virtualHeldThisFrame;

    internal InputAction(string name, InputMap map)
    {
        Name = name;
        Map = map;
    }

    public string Name { get; }
    public InputMap Map { get; }
    public IReadOnlyList<InputBinding> Bindings => bindings;

    /// <summary>Axis value in -1..1, 0 while the map is disabled.</summary>
    public float Value { get; private set; }
    public bool IsHeld { get; private set; }
    public bool WasPressedThisFrame { get; private set; }
    public bool WasReleasedThisFrame { get; private set; }

    public InputAction AddBinding(InputBinding binding)
    {
        bindings.Add(binding);
        return this;
    }

    public void ClearBindings() => bindings.Clear();

    /// <summary>Feeds a value for the coming frame (touch buttons, scripts). Lasts one frame; call every frame to hold.</summary>
    public void SetVirtual(float value)
    {
        virtualValue = Math.Clamp(value, -1f, 1f);
        virtualHeldThisFrame = true;
    }

    internal void Refresh(RawInputState state)
    {
        var wasHeld = IsHeld;
        var value = 0f;
        if (Map.Enabled)
        {
            foreach (var binding in bindings)
                value = Strongest(value, binding.Read(state));
            if (virtualHeldThisFrame)
                value = Strongest(value, virtualValue);
        }
        virtualHeldThisFrame = false;
        virtualValue = 0f;

        Value = Math.Clamp(value, -1f, 1f);
        IsHeld = MathF.Abs(Value) >= PressThreshold;
        WasPressedThisFrame = IsHeld && !wasHeld;
        WasReleasedThisFrame = !IsHeld && wasHeld;
    }

    internal void Reset()
    {
        Value = 0f;
        IsHeld = WasPressedThisFrame = WasReleasedThisFrame = false;
    }

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    public override string ToString() => $"action '{Name}'";
}
