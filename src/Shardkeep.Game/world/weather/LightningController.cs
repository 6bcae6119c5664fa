/*
 * Blinks two optional sprite renderers by switching their visibility in an endless task, which
 * starts whenever the component is enabled.
 */
using System.Collections;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Weather;

/// <summary>Lightning far outside the windows: a bolt, then the sky lights up behind it, then dark again.</summary>
public sealed class LightningController : CustomBehaviour
{
    public float interval = 20f;
    public float lightningDuration = 0.2f;
    public SpriteRenderer? lightningRenderer;
    public SpriteRenderer? flareRenderer;

    protected override void Awake()
    {
        // An assigned flare is kept; a null one falls back to this object's own renderer.
        flareRenderer ??= GetComponent<SpriteRenderer>();
        SetVisible(false);
    }

    protected override void OnEnable() => StartTask(LightningTask());

    public IEnumerator LightningTask()
    {
        while (true)
        {
            // The flash is subtracted so a cycle lasts about interval seconds: by default 19.8
            // dark, 0.1 bolt alone, 0.1 with both showing.
            yield return WaitForSecondsTask(interval - lightningDuration);
            lightningRenderer?.Visible = true;
            yield return WaitForSecondsTask(lightningDuration / 2f);
            flareRenderer?.Visible = true;
            yield return WaitForSecondsTask(lightningDuration / 2f);
            SetVisible(false);
        }
    }

    private void SetVisible(bool state)
    {
        lightningRenderer?.Visible = state;
        flareRenderer?.Visible = state;
    }
}
