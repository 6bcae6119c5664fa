/*
 * Alternates fire and ice balls from one shared pool, while two rune transforms turn at a constant
 * rate. Launch throws the element whose turn it is and then flips it; the element also picks the
 * launch point.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes.Projectiles;

namespace Shardkeep.Game.Ui.Powers;

/// <summary>
/// The Wizard's power demonstration: fire and ice balls in turn, each from its own spinning rune.
/// </summary>
public sealed class WizardSpecialInfoPanelController : SpecialInfoPanelController
{
    /// <summary>Degrees per second the runes turn (clockwise on the screen).</summary>
    public const float EFFECT_SPIN = -180f;

    public Transform? offsetPrimary;
    public Transform? offsetSecondary;
    public Transform? specialPowerEffectPrimary;
    public Transform? specialPowerEffectSecondary;
    public ObjectPooler? elementalBallPooler;

    /// <summary>
    /// Set back to fire on enabling, so a reopened window begins with fire whichever ball came
    /// last.
    /// </summary>
    private Element nextElement = Element.Fire;

    protected override void OnEnable()
    {
        nextElement = Element.Fire;
        base.OnEnable();
    }

    protected override void TakePool() => elementalBallPooler = Powers?.ElementalBallPooler;

    protected override void Launch()
    {
        OnAttack(nextElement);
        nextElement = nextElement == Element.Fire ? Element.Ice : Element.Fire;
    }

    protected override void Update()
    {
        // Scaled by the frame's length, so the speed doesn't depend on frame rate: a 0.5 second
        // frame turns the runes by -90 degrees.
        var turn = EFFECT_SPIN * Host!.Time.FrameDeltaTime;
        specialPowerEffectPrimary?.LocalRotation += turn;
        specialPowerEffectSecondary?.LocalRotation += turn;
    }

    public void OnAttack(Element element)
    {
        var at = element == Element.Fire ? offsetPrimary : offsetSecondary;
        if (at is null)
            return;
        if (elementalBallPooler is null)
            TakePool();
        // A pulled object of another type fails the match and isn't thrown.
        if (Pull(elementalBallPooler, at, particleRenderers: 2) is WizardElementalBallController ball)
            ball.Throw(1f, element);
    }
}
