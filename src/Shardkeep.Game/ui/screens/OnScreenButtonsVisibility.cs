using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>Shows its on-screen buttons only while the options allow them; the screens switch the object itself.</summary>
public sealed class OnScreenButtonsVisibility : CustomBehaviour
{
    public SceneObject? buttons;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var shown = TouchItemStateController.OnScreenButtonsEnabled;
        if (buttons is not null && !buttons.IsDestroyed && buttons.ActiveSelf != shown)
            buttons.SetActive(shown);
    }
}
