using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>The on-screen action buttons: their icons per hero and power state, and whether they can be pressed.</summary>
public sealed class TouchItemStateController : CustomBehaviour
{
    public UiButton? specialPowerButton;
    public UiButton? attackButton;
    public UiButton? throwButton;
    public UiButton? healLightStoneButton;

    public static TouchItemStateController? Instance { get; private set; }

    protected override void Awake() => Instance ??= this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void SetIconsForCharacter(PlayableCharacter playableCharacter) { }
    public void ActivateSpecialPower() { }
    public void DeactivateSpecialPower() { }

    public void ActivateSpecailPowerButton(bool isActive)
    {
        if (specialPowerButton is not null)
            specialPowerButton.Interactable = isActive;
    }

    public void ActivateThrowButton(bool isActive)
    {
        if (throwButton is not null)
            throwButton.Interactable = isActive;
    }

    public void ResetToDefaults() { }

    internal static void ResetStatics() => Instance = null;
}
