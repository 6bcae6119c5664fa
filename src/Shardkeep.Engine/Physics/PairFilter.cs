namespace Shardkeep.Engine.Physics;

/// <summary>
/// What deciding a pair needs of a box or circle collider this step, by slot: the pairs of a crowd
/// come in the order along x, so they read colliders all over the registry, and this array is small
/// enough to stay in the caches where the whole step state is not.
/// </summary>
internal struct PairFilter
{
    public int BodySlot;
    public byte Layer;
    public bool Trigger;
    public bool Dynamic;
}
