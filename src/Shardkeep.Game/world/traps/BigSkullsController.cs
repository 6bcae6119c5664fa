using System.Collections;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Traps;

/// <summary>Two giant skulls taking turns: after a random rest one of them, either, breathes fire.</summary>
public sealed class BigSkullsController : CustomBehaviour
{
    /// <summary>Long enough for one breath to end before the next rest begins.</summary>
    public const float ATTACK_DURATION = 5f;

    public float minDurationBeforeActivate = 3f;
    public float maxExtraDurationRandomizationBeforeActivate = 2f;
    public BigSkulController? leftSkullController;
    public BigSkulController? rightSkullController;

    /// <summary>Raised with the skull that attacks, as it does.</summary>
    public event Action<BigSkulController>? Attacked;

    protected override void Start() => StartTask(AttackInTurns());

    private IEnumerator AttackInTurns()
    {
        var random = Host!.Random;
        while (true)
        {
            var rest = minDurationBeforeActivate + random.Value * maxExtraDurationRandomizationBeforeActivate;
            yield return WaitForSecondsTask(rest);
            var skull = random.Value < 0.5f ? leftSkullController : rightSkullController;
            if (skull is not null)
            {
                skull.Attack();
                Attacked?.Invoke(skull);
            }
            yield return WaitForSecondsTask(ATTACK_DURATION);
        }
    }
}
