using System.Numerics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>Keeps the help line in the top-left corner, stepping down below the F3 read-outs while they show.</summary>
public sealed class SandboxHelpText : CustomBehaviour
{
    public static readonly Vector2 Corner = new(4f, 4f);
    public static readonly Vector2 BelowOverlay = new(4f, 24f);

    protected override void LateUpdate() =>
        Transform.Position = Host!.Rendering.DebugOverlayVisible ? BelowOverlay : Corner;
}
