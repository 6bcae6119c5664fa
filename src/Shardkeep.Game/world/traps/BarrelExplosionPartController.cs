/*
 * Ages the piece by frame time, takes the sprite's alpha from the life it has left and destroys
 * the object once that life is over.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Traps;

/// <summary>A piece of a burst barrel: it tumbles, fades over its last moments and goes.</summary>
public sealed class BarrelExplosionPartController : CustomBehaviour
{
    public float lifetime = 1.6f;
    public float fadeDuration = 0.5f;
    public SpriteRenderer? spriteRenderer;

    private float age;

    protected override void Update()
    {
        age += Host!.Time.FrameDeltaTime;
        if (spriteRenderer is not null)
        {
            // With the defaults alpha stays 1 until age 1.1, is 0.5 at 1.35 and 0 at 1.6.
            var left = lifetime - age;
            spriteRenderer.Color = spriteRenderer.Color with { A = Math.Clamp(left / fadeDuration, 0f, 1f) };
        }
        if (age >= lifetime)
        {
            Destroy(SceneObject);
            Enabled = false;
        }
    }
}
