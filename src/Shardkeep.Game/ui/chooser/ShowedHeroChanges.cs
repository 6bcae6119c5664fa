using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>How the carousel's figures change with their depth: the front one large and bright, the others smaller and darker.</summary>
public sealed class ShowedHeroChanges
{
    public bool useScale = true;

    /// <summary>How much smaller the figure at the very back is than the front one (scale 2 at the front).</summary>
    public float scaleChangeAmout = 1f;

    public bool useDark = true;

    /// <summary>How much darker the figure at the very back is (1 is black).</summary>
    public float darkChangeAmount = 0.6f;

    /// <summary>The tint of a locked hero's body.</summary>
    public Color lockedCharacterColor = Color.FromHex("3a4466");
}
