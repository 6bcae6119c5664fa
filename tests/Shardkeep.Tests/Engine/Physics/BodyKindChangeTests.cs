using System.Numerics;
using Shardkeep.Engine.Physics;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Engine.Physics;

/// <summary>
/// The step sorts bodies by kind once and keeps the list while nothing changes; a body that turns
/// kinematic, static or unsimulated between steps, or back to dynamic, must move as its new kind
/// from the very next step, among a crowd that stays as it was.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class BodyKindChangeTests
{
    public enum Change
    {
        ToKinematic,
        ToStatic,
        SwitchedOff,
        KinematicToDynamic,
        StaticToDynamic,
        SwitchedBackOn,
    }

    [Theory]
    [InlineData(Change.ToKinematic)]
    [InlineData(Change.ToStatic)]
    [InlineData(Change.SwitchedOff)]
    [InlineData(Change.KinematicToDynamic)]
    [InlineData(Change.StaticToDynamic)]
    [InlineData(Change.SwitchedBackOn)]
    public void A_body_moves_as_its_new_kind_from_the_next_step(Change change)
    {
        using var arena = new PhysicsArena();
        arena.Tiles(PhysicsArena.Walled);
        for (var i = 0; i < 8; i++)
            arena.Box($"crowd{i}", new Vector2(3f + i * 3f, 1.5f), Vector2.One, BodyType.Dynamic);
        var startsDynamic = change is Change.ToKinematic or Change.ToStatic or Change.SwitchedOff;
        var startType = change switch
        {
            Change.KinematicToDynamic => BodyType.Kinematic,
            Change.StaticToDynamic => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        // A dynamic one rests on the floor; the others hang in the air.
        var start = new Vector2(15.5f, startsDynamic ? 1.5f : 8f);
        var body = arena.Box("changer", start, Vector2.One, startType).SceneObject.GetComponent<Body>()!;
        if (change == Change.SwitchedBackOn)
            body.Simulated = false;
        arena.Step(20);
        Assert.Equal(startsDynamic, body.IsGrounded);
        var before = body.Transform.Position;

        switch (change)
        {
            case Change.ToKinematic:
                body.Type = BodyType.Kinematic;
                break;
            case Change.ToStatic:
                body.Type = BodyType.Static;
                break;
            case Change.SwitchedOff:
                body.Simulated = false;
                break;
            case Change.SwitchedBackOn:
                body.Simulated = true;
                break;
            default:
                body.Type = BodyType.Dynamic;
                break;
        }
        body.Velocity = new Vector2(2f, 0f);
        arena.Step();
        var after = body.Transform.Position;

        switch (change)
        {
            case Change.ToKinematic:
                // Carried by its velocity alone: sideways, and no gravity.
                Assert.True(after.X > before.X, $"{before} -> {after}");
                Assert.Equal(before.Y, after.Y);
                break;
            case Change.ToStatic or Change.SwitchedOff:
                // Stays, and its last contacts end with the step.
                Assert.Equal(before, after);
                Assert.False(body.IsGrounded);
                Assert.Equal(0, body.ContactCount);
                break;
            default:
                // Free of the floor, it falls and drifts.
                Assert.True(after.Y < before.Y, $"{before} -> {after}");
                Assert.True(after.X > before.X, $"{before} -> {after}");
                break;
        }
    }
}
