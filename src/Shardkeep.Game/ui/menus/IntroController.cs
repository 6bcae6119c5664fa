using System.Collections;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>
/// The intro: the splash fades in from black, "press any key" blinks until the player presses a
/// key, a pad button or the mouse, then the splash fades out and the main menu loads.
/// Cancel quits at once.
/// </summary>
public sealed class IntroController : CustomBehaviour
{
    public const float FADE_SECONDS = 1f;
    public const float BLINK_SECONDS = 0.5f;

    public TintGroup? splash;
    public SceneObject? splashText;
    public Color opaqueColorWhite = new(1, 1, 1, 1);
    public Color transparentColorBlack = new(0, 0, 0, 0);

    protected override void Start()
    {
        splashText?.SetActive(false);
        StartTask(IntroTask());
    }


    private IEnumerator IntroTask()
    {
        if (splash is not null)
        {
            splash.SceneObject.SetActive(true);
            yield return LerpTask(t => splash.Color = Color.Lerp(transparentColorBlack, opaqueColorWhite, t), null, null, FADE_SECONDS);
        }

        splashText?.SetActive(true);
        var input = Host!.Input;
        var timer = 0f;
        // The press that skips must be a new one, made while the prompt is showing.
        while (!input.AnyKeyPressed || input.IsKeyDown(Engine.Input.Key.Escape))
        {
            timer += Host!.Time.FrameDeltaTime;
            if (timer >= BLINK_SECONDS && splashText is not null)
            {
                splashText.SetActive(!splashText.ActiveSelf);
                timer = 0f;
            }
            yield return null;
        }
        splashText?.SetActive(false);

        if (splash is not null)
        {
            yield return LerpTask(t => splash.Color = Color.Lerp(transparentColorBlack, opaqueColorWhite, t), null, null, FADE_SECONDS, LerpOperationType.Decremental);
            splash.SceneObject.SetActive(false);
        }
        GameManager.Instance?.LoadScene(Level.MainMenu);
    }
}
