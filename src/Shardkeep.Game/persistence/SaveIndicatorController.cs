/*
 * Flashes an icon when a save begins. Awake claims the shared Instance and hides the image; Show
 * makes it visible and starts a fade, whose end callback hides it again.
 */
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Persistence;

/// <summary>A small icon that flashes and fades out, in real time, each time a save starts.</summary>
public sealed class SaveIndicatorController : CustomBehaviour
{
    public const float FLASH_SECONDS = 2f;

    public UiImage? saveIndicatorImage;
    public Color transparentColor = new(0, 0, 0, 0);

    public static SaveIndicatorController? Instance { get; private set; }

    public bool IsShowing => saveIndicatorImage?.Visible == true;

    protected override void Awake()
    {
        // A live holder keeps Instance, and the newcomer leaves its own image untouched; a holder
        // whose scene object is destroyed is replaced.
        if (Instance is not null && !Instance.SceneObject.IsDestroyed)
            return;
        Instance = this;
        saveIndicatorImage ??= GetComponent<UiImage>();
        if (saveIndicatorImage is not null)
            saveIndicatorImage.Visible = false;
    }

    protected override void OnDestroy()
    {
        // Destroying a duplicate must not clear the reference to the active controller.
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Starts the flash again from opaque white.</summary>
    public void Show()
    {
        // Without this, an earlier fade would still write the colour and hide the image partway
        // through the new flash.
        StopAllTasks();
        if (saveIndicatorImage is null)
            return;
        var image = saveIndicatorImage;
        image.Color = Color.White;
        image.Visible = true;
        StartTask(LerpTask(t => image.Color = Color.Lerp(Color.White, transparentColor, t), () => image.Visible = false, null, FLASH_SECONDS, LerpOperationType.Incremental, useRealTime: true));
    }

    internal static void ResetStatics() => Instance = null;
}
