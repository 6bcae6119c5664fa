using System.Numerics;

namespace Shardkeep.Engine.Input;

/// <summary>
/// Polls the input source once per frame and updates every player's actions. Also keeps the raw
/// state of this and the previous frame, for engine keys (F3, F11, F12) and mouse clicks.
/// </summary>
public sealed class InputSystem
{
    private readonly List<InputPlayer> players = [];
    private readonly List<KeyChord> chords = [];
    private readonly bool[] chordPressed = new bool[8];
    private readonly bool[] swallowed = new bool[(int)Key.Count];
    private RawInputState current = new();
    private RawInputState previous = new();
    private readonly RawInputState actionState = new();
    private readonly bool[] usedKeys = new bool[(int)Key.Count];
    private readonly bool[] usedButtons = new bool[(int)GamepadButton.Count];

    private readonly Func<bool> windowFocused;

    internal InputSystem(IInputSource source, Func<bool> windowFocused)
    {
        Source = source;
        this.windowFocused = windowFocused;
    }

    /// <summary>Where raw input comes from; tests and the autoplay swap in a scripted source.</summary>
    public IInputSource Source { get; set; }

    public RawInputState State => current;

    /// <summary>What the actions read: the devices' state with the used keys and buttons held up.</summary>
    internal RawInputState ActionState => actionState;
    public IReadOnlyList<InputPlayer> Players => players;

    public InputPlayer AddPlayer(string name)
    {
        if (FindPlayer(name) is not null)
            throw new InvalidOperationException($"an input player named '{name}' exists already");
        var player = new InputPlayer(name);
        players.Add(player);
        return player;
    }

    public InputPlayer? FindPlayer(string name) => players.Find(p => p.Name == name);

    public InputPlayer GetPlayer(string name) =>
        FindPlayer(name) ?? throw new KeyNotFoundException($"no input player named '{name}'");

    public bool IsKeyDown(Key key) => current.IsKeyDown(key);
    public bool WasKeyPressed(Key key) => current.IsKeyDown(key) && !previous.IsKeyDown(key);
    public bool WasButtonPressed(GamepadButton button) => current.IsButtonDown(button) && !previous.IsButtonDown(button);
    public bool IsMouseDown(MouseButton button) => current.IsMouseDown(button);
    public bool WasMousePressed(MouseButton button) => current.IsMouseDown(button) && !previous.IsMouseDown(button);
    public bool WasMouseReleased(MouseButton button) => !current.IsMouseDown(button) && previous.IsMouseDown(button);
    public Vector2? MousePosition => current.MousePosition;

    /// <summary>A key (not a modifier alone), pad button or mouse button went down this frame.</summary>
    public bool AnyKeyPressed => current.AnyKeyPressed;

    /// <summary>
    /// Any key other than a modifier, any pad button or the primary mouse button is down this
    /// frame, however long it has been held.
    /// </summary>
    public bool AnyHeld
    {
        get
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                if (current.IsKeyDown(k) && !IsModifier(k))
                    return true;
            }
            for (var b = GamepadButton.None + 1; b < GamepadButton.Count; b++)
            {
                if (current.IsButtonDown(b))
                    return true;
            }
            return current.IsMouseDown(MouseButton.Left);
        }
    }

    /// <summary>
    /// The first key (in key order, modifiers included) or else pad button that went down this frame:
    /// what a player choosing a new binding pressed.
    /// </summary>
    public bool TryGetNewPress(out InputBinding binding)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (WasKeyPressed(k))
            {
                binding = InputBinding.OfKey(k);
                return true;
            }
        }
        for (var b = GamepadButton.None + 1; b < GamepadButton.Count; b++)
        {
            if (WasButtonPressed(b))
            {
                binding = InputBinding.OfButton(b);
                return true;
            }
        }
        binding = default;
        return false;
    }

    /// <summary>
    /// Reserves a chord for the window (Alt+Enter for full screen): when its key goes down while
    /// one of the modifiers is held, <see cref="WasChordPressed"/> reports it and the key stays hidden
    /// from actions, engine keys and "any key" until it is released, so the chord never also counts
    /// as the key alone. Returns the chord's number.
    /// </summary>
    public int ReserveChord(Key key, Key modifier, Key alternateModifier)
    {
        if (chords.Count == chordPressed.Length)
            throw new InvalidOperationException($"at most {chordPressed.Length} chords can be reserved");
        chords.Add(new KeyChord(key, modifier, alternateModifier));
        return chords.Count - 1;
    }

    public bool WasChordPressed(int chord) => chordPressed[chord];

    /// <summary>
    /// Forgets every action's value and held state until the next poll, so a button still held
    /// reads as a fresh press then (used when play is interrupted mid-input).
    /// </summary>
    public void ResetAxes()
    {
        foreach (var player in players)
        {
            foreach (var map in player.Maps)
            {
                foreach (var action in map.ActionList)
                    action.Reset();
            }
        }
    }

    /// <summary>
    /// Uses up the press of an action: the keys and pad buttons holding it now stop counting for every
    /// action, this frame and until they are let go. One press then works one handler: the dialog that
    /// closes on Esc, not also the screen behind it (this frame, or the next one once its map is back on).
    /// </summary>
    public void ConsumePress(InputAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var used = false;
        var bindings = action.Bindings;
        for (var i = 0; i < bindings.Count; i++)
            used |= MarkUsed(bindings[i]);
        if (used)
            ResetActionsReadingUsedControls();
    }

    /// <summary>
    /// Uses up one key or pad button held now, whatever reads it: it stops counting for every action
    /// until it is let go (a key just chosen as a new binding must not also act).
    /// </summary>
    public void ConsumeControl(InputBinding binding)
    {
        if (MarkUsed(binding))
            ResetActionsReadingUsedControls();
    }

    private void ResetActionsReadingUsedControls()
    {
        for (var p = 0; p < players.Count; p++)
        {
            var maps = players[p].Maps;
            for (var m = 0; m < maps.Count; m++)
            {
                var actions = maps[m].ActionList;
                for (var a = 0; a < actions.Count; a++)
                {
                    if (ReadsUsedControl(actions[a]))
                        actions[a].Reset();
                }
            }
        }
    }

    internal void Poll(long frame)
    {
        (previous, current) = (current, previous);
        current.Clear();
        // The platform's focus first: a replayed source then puts back the focus it recorded.
        current.WindowFocused = windowFocused();
        Source.Poll(current, frame);
        SwallowChords();
        DetectAnyPress();
        current.CopyTo(actionState);
        HoldUsedControlsUp();
        foreach (var player in players)
            player.Refresh(actionState);
    }

    private bool MarkUsed(InputBinding binding)
    {
        switch (binding.Kind)
        {
            case InputBindingKind.Key when current.IsKeyDown((Key)binding.Code) && !usedKeys[binding.Code]:
                usedKeys[binding.Code] = true;
                actionState.SetKey((Key)binding.Code, false);
                return true;
            case InputBindingKind.GamepadButton when current.IsButtonDown((GamepadButton)binding.Code) && !usedButtons[binding.Code]:
                usedButtons[binding.Code] = true;
                actionState.SetButton((GamepadButton)binding.Code, false);
                return true;
            default:
                return false;
        }
    }

    private bool ReadsUsedControl(InputAction action)
    {
        var bindings = action.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if ((binding.Kind == InputBindingKind.Key && usedKeys[binding.Code] && current.IsKeyDown((Key)binding.Code))
                || (binding.Kind == InputBindingKind.GamepadButton && usedButtons[binding.Code] && current.IsButtonDown((GamepadButton)binding.Code)))
                return true;
        }
        return false;
    }

    private void HoldUsedControlsUp()
    {
        for (var k = 0; k < usedKeys.Length; k++)
        {
            if (!usedKeys[k])
                continue;
            if (current.IsKeyDown((Key)k))
                actionState.SetKey((Key)k, false);
            else
                usedKeys[k] = false;
        }
        for (var b = 0; b < usedButtons.Length; b++)
        {
            if (!usedButtons[b])
                continue;
            if (current.IsButtonDown((GamepadButton)b))
                actionState.SetButton((GamepadButton)b, false);
            else
                usedButtons[b] = false;
        }
    }

    private void SwallowChords()
    {
        for (var i = 0; i < chords.Count; i++)
        {
            var chord = chords[i];
            chordPressed[i] = current.IsKeyDown(chord.Key) && !swallowed[(int)chord.Key] && !previous.IsKeyDown(chord.Key)
                && (current.IsKeyDown(chord.Modifier) || current.IsKeyDown(chord.AlternateModifier));
            if (chordPressed[i])
                swallowed[(int)chord.Key] = true;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!swallowed[(int)k])
                continue;
            if (current.IsKeyDown(k))
                current.SetKey(k, false);
            else
                swallowed[(int)k] = false;
        }
    }

    private static bool IsModifier(Key key) => key is >= Key.LeftShift and <= Key.RightAlt;

    private void DetectAnyPress()
    {
        if (current.AnyKeyPressed)
            return;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (current.IsKeyDown(k) && !previous.IsKeyDown(k) && !IsModifier(k))
            {
                current.AnyKeyPressed = true;
                return;
            }
        }
        for (var b = GamepadButton.None + 1; b < GamepadButton.Count; b++)
        {
            if (current.IsButtonDown(b) && !previous.IsButtonDown(b))
            {
                current.AnyKeyPressed = true;
                return;
            }
        }
        if (WasMousePressed(MouseButton.Left))
            current.AnyKeyPressed = true;
    }
}
