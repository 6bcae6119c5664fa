namespace Shardkeep.Engine.Physics;

/// <summary>A solid collider of a moving body and one static or kinematic shape it may run into this step.</summary>
internal readonly struct MoveCandidate
{
    public MoveCandidate(Collider mine, int mineSlot, Collider other, int otherSlot, in Shape obstacle, long order)
    {
        Order = order;
        Mine = mine;
        MineSlot = mineSlot;
        Other = other;
        OtherSlot = otherSlot;
        Obstacle = obstacle;
    }

    public Collider Mine { get; }

    /// <summary>The slot of <see cref="Mine"/>, whose shape the step moves.</summary>
    public int MineSlot { get; }

    public Collider Other { get; }

    /// <summary>The slot of <see cref="Other"/>, or −1 for a tilemap.</summary>
    public int OtherSlot { get; }
    public Shape Obstacle { get; }

    /// <summary>Where the pair stands in the order the body meets its obstacles (tile shapes come last).</summary>
    public long Order { get; }
}
