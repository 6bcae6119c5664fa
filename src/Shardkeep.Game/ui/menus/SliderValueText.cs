using System.Globalization;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>Shows a slider's value as a percentage next to it, however the value was set.</summary>
public sealed class SliderValueText : CustomBehaviour
{
    public const string FORMAT = "{0}%";

    public UiSlider? slider;
    public UiLabel? label;

    private float shown = float.NaN;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (slider is null || label is null || slider.Value == shown)
            return;
        shown = slider.Value;
        label.Text = string.Format(CultureInfo.InvariantCulture, FORMAT, MathF.Round(shown));
    }
}
