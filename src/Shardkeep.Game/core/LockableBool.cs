namespace Shardkeep.Game.Core;

/// <summary>
/// A flag that stays false while any reason holds a lock on it. Each reason locks once; the flag
/// turns true again when every reason has let go (or on an unlock with <see cref="CallReason.None"/>).
/// A class, not a struct, so a lock taken through its owner changes the owner's own flag.
/// </summary>
public sealed class LockableBool
{
    private readonly List<CallReason> callerList = [];
    private readonly Action? getAction;
    private readonly Action<bool, CallReason>? setAction;
    private bool value;

    public LockableBool(bool defaultValue, Action? getAction = null, Action<bool, CallReason>? setAction = null)
    {
        value = defaultValue;
        this.getAction = getAction;
        this.setAction = setAction;
    }

    public IReadOnlyList<CallReason> Locks => callerList;

    public bool GetState()
    {
        getAction?.Invoke();
        return value;
    }

    public void SetState(bool state, CallReason callReason)
    {
        var oldValue = value;
        if (!state)
        {
            if (callReason != CallReason.None)
            {
                if (callerList.Contains(callReason))
                    return;
                callerList.Add(callReason);
            }
            value = false;
        }
        else if (callReason != CallReason.None)
        {
            callerList.Remove(callReason);
            if (callerList.Count == 0)
                value = true;
        }
        else
        {
            callerList.Clear();
            value = true;
        }

        if (value != oldValue)
            setAction?.Invoke(state, callReason);
    }

    public static implicit operator bool(LockableBool flag) => flag.GetState();
}
