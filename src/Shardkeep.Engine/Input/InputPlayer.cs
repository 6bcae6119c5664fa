/*
 * Looks actions up by name across its maps, in the order the maps were added, and refreshes them
 * for each frame. InputSystem.Poll calls Refresh with a state in which used keys and buttons
 * already read as up. The getters only return what that refresh stored, until the next one or a
 * reset.
 */
namespace Shardkeep.Engine.Input;

/// <summary>One player's input maps and their actions, found by name.</summary>
public sealed class InputPlayer
{
    private readonly List<InputMap> maps = [];

    internal InputPlayer(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputMap> Maps => maps;

    /// <summary>False after <see cref="DisableAllMaps"/>: every action reads 0 (dialogs use this to block play and clicks).</summary>
    public bool AnyMapEnabled
    {
        get
        {
            foreach (var map in maps)
            {
                if (map.Enabled)
                    return true;
            }
            return false;
        }
    }

    public InputMap AddMap(string name)
    {
        var map = new InputMap(name);
        maps.Add(map);
        return map;
    }

    public InputMap? FindMap(string name) => maps.Find(m => m.Name == name);

    public InputAction GetAction(string name) =>
        FindAction(name) ?? throw new KeyNotFoundException($"input player '{Name}' has no action '{name}'");

    /// <summary>
    /// The first map with the name wins, enabled or not: if a disabled map and a later enabled one
    /// both have "Confirm", the getters read 0 from the first.
    /// </summary>
    public InputAction? FindAction(string name)
    {
        foreach (var map in maps)
        {
            var action = map.FindAction(name);
            if (action is not null)
                return action;
        }
        return null;
    }

    /// <summary>
    /// An unknown name reads as 0 or false here, where GetAction throws.
    /// </summary>
    public float GetAxis(string name) => FindAction(name)?.Value ?? 0f;
    public bool GetButton(string name) => FindAction(name)?.IsHeld ?? false;
    public bool GetButtonDown(string name) => FindAction(name)?.WasPressedThisFrame ?? false;
    public bool GetButtonUp(string name) => FindAction(name)?.WasReleasedThisFrame ?? false;

    public void EnableAllMaps()
    {
        foreach (var map in maps)
            map.Enabled = true;
    }

    public void DisableAllMaps()
    {
        foreach (var map in maps)
            map.Enabled = false;
    }

    /// <summary>
    /// Disabled maps are refreshed too, so an action held until then drops to 0 and reports its
    /// release for one frame.
    /// </summary>
    internal void Refresh(RawInputState state)
    {
        foreach (var map in maps)
        {
            var actions = map.ActionList;
            for (var i = 0; i < actions.Count; i++)
                actions[i].Refresh(state);
        }
    }
}
