using System.Numerics;

namespace Shardkeep.Engine.Ui;

/// <summary>A button: <see cref="Pressed"/> on a click released inside it or on submit while focused; <see cref="Down"/> when the pointer goes down on it.</summary>
public sealed class UiButton : UiSelectable
{
    public event Action? Pressed;

    public event Action? Down;

    protected internal override void OnPointerDown(Vector2 position) => Down?.Invoke();

    protected internal override void OnClick() => Pressed?.Invoke();

    protected internal override void OnSubmit() => Pressed?.Invoke();
}
