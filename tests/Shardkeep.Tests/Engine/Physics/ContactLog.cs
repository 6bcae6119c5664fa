using Shardkeep.Engine.Core;
using Shardkeep.Engine.Physics;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>
/// Writes "step who what" lines for contact callbacks (and FixedUpdate when asked) into a shared log;
/// a quiet log only counts, so it allocates nothing.
/// </summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Lines { get; init; } = [];
    public bool LogFixedUpdate { get; init; }
    public bool Quiet { get; init; }
    public int Calls { get; private set; }
    public List<Collision> Collisions { get; } = [];

    private long StepNumber => Host!.Physics.StepCount;

    protected internal override void FixedUpdate()
    {
        // FixedUpdate runs before the step it belongs to is counted.
        if (LogFixedUpdate)
            Lines.Add($"{StepNumber + 1} {Name} fixed");
    }

    protected internal override void OnTriggerEnter(Collider other) => Write("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Write("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Write("exit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls++;
        if (Quiet)
            return;
        Collisions.Add(collision);
        Lines.Add($"{StepNumber} {Name} collision {collision.Collider.Name}");
    }

    private void Write(string what, Collider other)
    {
        Calls++;
        if (!Quiet)
            Lines.Add($"{StepNumber} {Name} {what} {other.Name}");
    }
}
