/*
 * Pins down how a LockableBool combines locks from several CallReasons into one flag. Make builds
 * a flag whose change callback writes to a list, so the tests can compare the value read with the
 * changes reported. A change is expected in that list when the value flips, not for a call that
 * merely adds or removes a further reason. No host is needed, as the flag works without frames or
 * scenes.
 */
using Shardkeep.Game.Core;

namespace Shardkeep.Tests.Game.Core;

public sealed class LockableBoolTests
{
    private static (LockableBool flag, List<string> changes) Make(bool initial = true)
    {
        var changes = new List<string>();
        return (new LockableBool(initial, null, (state, reason) => changes.Add($"{state}:{reason}")), changes);
    }

    [Fact]
    public void Stays_locked_until_every_reason_lets_go()
    {
        var (flag, changes) = Make();
        flag.SetState(false, CallReason.Menu);
        flag.SetState(false, CallReason.LevelUp);
        // Menu lets go, but LevelUp still holds its lock, so the flag stays false and no second
        // change is reported.
        flag.SetState(true, CallReason.Menu);
        Assert.False(flag.GetState());
        Assert.Equal(["False:Menu"], changes);

        flag.SetState(true, CallReason.LevelUp);
        Assert.True(flag.GetState());
        Assert.Equal(["False:Menu", "True:LevelUp"], changes);
    }

    [Fact]
    public void A_reason_locks_once_and_foreign_unlocks_change_nothing()
    {
        var (flag, changes) = Make();
        flag.SetState(false, CallReason.Death);
        // The repeated lock must not be counted twice: the single unlock by Death further down has
        // to be enough.
        flag.SetState(false, CallReason.Death);
        flag.SetState(false, CallReason.Menu);
        // Salute holds no lock, so its unlock must leave those of Death and Menu alone.
        flag.SetState(true, CallReason.Salute);
        Assert.False(flag.GetState());
        flag.SetState(true, CallReason.Menu);
        Assert.False(flag.GetState());
        flag.SetState(true, CallReason.Death);
        Assert.True(flag.GetState());
        Assert.Equal(["False:Death", "True:Death"], changes);
    }

    [Fact]
    public void None_clears_every_lock_and_a_lock_by_none_keeps_the_list()
    {
        var (flag, _) = Make();
        flag.SetState(false, CallReason.Menu);
        flag.SetState(false, CallReason.GiantDemon);
        flag.SetState(true, CallReason.None);
        Assert.True(flag.GetState());
        Assert.Empty(flag.Locks);

        flag.SetState(false, CallReason.None);
        Assert.False(flag.GetState());
        // Menu holds no lock here, since None cleared it above; with no reason left in the list,
        // an unlock by another reason still turns the flag on.
        flag.SetState(true, CallReason.Menu);
        Assert.True(flag.GetState());
    }

    [Fact]
    public void A_lock_taken_through_the_owner_changes_the_owners_flag()
    {
        var owner = new Owner();
        owner.IsInputEnabled.SetState(false, CallReason.Menu);
        Assert.False(owner.IsInputEnabled.GetState());
    }

    [Fact]
    public void Reads_run_the_read_action_first()
    {
        var reads = 0;
        var flag = new LockableBool(true, () => reads++);
        _ = flag.GetState();
        _ = flag.GetState();
        Assert.Equal(2, reads);
    }

    private sealed class Owner
    {
        /// <summary>
        /// Works because LockableBool is a reference type: with a struct, the getter would return a
        /// copy and the lock would be lost with it.
        /// </summary>
        public LockableBool IsInputEnabled { get; } = new(true);
    }
}
