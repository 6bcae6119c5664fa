using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Effects;

/// <summary>
/// Pushes an animated outline colour into a rich-text label just before the UI draws, so a title
/// can glow. The colour swings between two colours in real time unless something else drives
/// <see cref="outLineColor"/> (then set <see cref="animate"/> to false).
/// </summary>
public sealed class TextMaterialAnimator : CustomBehaviour
{
    public UiLabel? textSample;
    public Color outLineColor = Color.FromHex("f77622");

    public bool animate = true;
    public Color fromColor = Color.FromHex("a22633");
    public Color toColor = Color.FromHex("feae34");
    public float periodSeconds = 1.6f;

    private float phase;

    protected override void LateUpdate()
    {
        if (animate && periodSeconds > 0f)
        {
            phase = (phase + Host!.Time.UnscaledDeltaTime / periodSeconds) % 1f;
            var wave = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
            outLineColor = Color.Lerp(fromColor, toColor, wave);
        }
        if (textSample is not null)
            textSample.Outline = outLineColor;
    }
}
