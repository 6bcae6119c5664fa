namespace Shardkeep.Engine.Ui;

/// <summary>An on/off switch flipped by a click or by submit; the checkmark graphic shows while on.</summary>
public sealed class UiToggle : UiSelectable
{
    private bool isOn;
    private UiGraphic? checkmark;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn)
                return;
            SetWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    public UiGraphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowState();
        }
    }

    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (loading settings).</summary>
    public void SetWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    protected internal override void OnClick() => IsOn = !IsOn;

    protected internal override void OnSubmit() => IsOn = !IsOn;

    private void ShowState()
    {
        if (checkmark is not null)
            checkmark.Visible = isOn;
    }
}
