using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Sandbox;

/// <summary>
/// A rune plate in the floor: lit while anything with a body rests on its trigger, with a puff of
/// sparks each time it goes down.
/// </summary>
public sealed class PressurePlate : CustomBehaviour
{
    public const int SPARKS_PER_PRESS = 6;

    public Sprite? offSprite;
    public Sprite? onSprite;
    public ParticleSystem? sparks;

    private SpriteRenderer? spriteRenderer;
    private int pressing;

    public bool IsLit => pressing > 0;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        Show();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedBody is null)
            return;
        pressing++;
        if (pressing == 1)
        {
            Show();
            sparks?.Emit(SPARKS_PER_PRESS);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.AttachedBody is null || pressing == 0)
            return;
        pressing--;
        if (pressing == 0)
            Show();
    }

    private void Show() => spriteRenderer?.Sprite = IsLit ? onSprite : offSprite;
}
