using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The end of the whole game: the story told in pictures, then the credits scrolling up, with the
/// game standing still throughout. Both run in real time; the skip button ends the story early
/// and, in the credits, goes straight back to the main menu.
/// </summary>
public sealed class EndGameController : CustomBehaviour
{
    /// <summary>Real seconds each picture takes to appear (and the last one to go).</summary>
    public const float PICTURE_BLEND_SECONDS = 1f;

    /// <summary>Real seconds each picture stays in full view.</summary>
    public const float PICTURE_SECONDS = 3f;

    /// <summary>Real seconds the credits take to scroll past.</summary>
    public const float CREDITS_SECONDS = 30f;

    /// <summary>Real seconds of quiet after the credits, before the main menu.</summary>
    public const float AFTER_CREDITS_SECONDS = 2f;

    /// <summary>The root canvas; its x scale turns canvas units into world units.</summary>
    public UiRect? rootCanvasRectTransform;

    /// <summary>The credits, one tall text block inside its parent panel.</summary>
    public UiLabel? creditsText;

    public UiButton? skipButton;

    /// <summary>The skip button's own layer, which holds the focus and the cancel while it shows.</summary>
    public SceneObject? skipButtonPanel;

    /// <summary>The story pictures: the images of the children of this object's first child, in order.</summary>
    public readonly List<UiImage> frameList = [];

    public Color transparentColor = new(0, 0, 0, 0);
    public Color opaqueColor = new(1, 1, 1, 1);
    public Vector2 creditsStartPosition;

    private EndGameAnimation currentAnimation = EndGameAnimation.None;
    private float oldTimeScale = 1f;
    private bool isPlaying;
    private bool isCreditsPositionTaken;
    private SceneObject? picturesContainer;

    public static EndGameController? Instance { get; private set; }

    public EndGameAnimation CurrentAnimation => currentAnimation;

    /// <summary>From the start of the sequence until it hands over to the main menu.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>The credits text's rect, moved while the credits scroll.</summary>
    private UiRect? CreditsRect => creditsText?.GetComponent<UiRect>();

    private SceneObject? CreditsPanel => creditsText?.Transform.Parent?.SceneObject;

    protected override void Awake()
    {
        Instance ??= this;
        if (Transform.ChildCount > 0)
        {
            var pictures = Transform.GetChild(0);
            picturesContainer = pictures.SceneObject;
            for (var i = 0; i < pictures.ChildCount; i++)
            {
                if (pictures.GetChild(i).SceneObject.GetComponent<UiImage>() is { } picture)
                    frameList.Add(picture);
            }
        }
        if (skipButton is not null)
            skipButton.Pressed += OnSkipTapped;
    }

    protected override void Start()
    {
        foreach (var picture in frameList)
            HidePicture(picture);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Shows the skip button and starts the sequence.</summary>
    public void PlayEndGameSequence()
    {
        // The pictures' container is also the dark stage behind the pictures and the credits.
        picturesContainer?.SetActive(true);
        ShowSkipButton(true);
        isPlaying = true;
        StartTask(EndGameTask());
    }

    /// <summary>In the story: on to the credits. In the credits: straight back to the main menu.</summary>
    public void OnSkipTapped()
    {
        if (currentAnimation == EndGameAnimation.Novel)
        {
            currentAnimation = EndGameAnimation.Credits;
            return;
        }
        ShowSkipButton(false);
        StopAllTasks();
        Host!.Time.TimeScale = oldTimeScale;
        RestCredits();
        Finish();
    }

    private IEnumerator EndGameTask()
    {
        var time = Host!.Time;
        oldTimeScale = time.TimeScale;
        time.TimeScale = 0f;
        if (ScreenGaugesController.Instance is { } screens)
            screens.InGameMenuLocked = true;
        Audio.SoundTrackManager.Instance?.PlayCreditsTheme();
        yield return StoryTask();
        yield return CreditsTask();
        ShowSkipButton(false);
        yield return WaitForSecondsTask(AFTER_CREDITS_SECONDS, useRealTime: true);
        Finish();
    }

    private IEnumerator StoryTask()
    {
        currentAnimation = EndGameAnimation.Novel;
        for (var n = 0; n < frameList.Count; n++)
        {
            var picture = frameList[n];
            picture.SceneObject.SetActive(true);
            yield return LerpTask(t => picture.Color = Color.Lerp(transparentColor, opaqueColor, t), null, IsSkipped, PICTURE_BLEND_SECONDS, useRealTime: true);
            if (IsSkipped())
            {
                // The picture the skip reached shows for this one frame.
                yield return null;
                foreach (var shown in frameList)
                    HidePicture(shown);
                yield break;
            }
            if (n > 0)
                HidePicture(frameList[n - 1]);
            yield return WaitForSecondsTask(PICTURE_SECONDS, useRealTime: true);
        }
        if (frameList.Count > 0)
        {
            var last = frameList[^1];
            yield return LerpTask(t => last.Color = Color.Lerp(transparentColor, opaqueColor, t), null, null, PICTURE_BLEND_SECONDS, LerpOperationType.Decremental, useRealTime: true);
            HidePicture(last);
        }
    }

    private bool IsSkipped() => currentAnimation != EndGameAnimation.Novel;

    private IEnumerator CreditsTask()
    {
        currentAnimation = EndGameAnimation.Credits;
        CreditsPanel?.SetActive(true);
        if (CreditsRect is not { } credits)
            yield break;
        // The text's rect fits the text, however long the credits grow.
        if (creditsText is not null && (creditsText.Font ?? Host!.Rendering.Font) is not null)
            credits.Size = new Vector2(credits.Size.X, creditsText.GetPreferredSize((int)credits.Size.X).Height);
        creditsStartPosition = credits.Offset;
        isCreditsPositionTaken = true;
        var scale = rootCanvasRectTransform?.Transform.LossyScale.X ?? 1f;
        // Up the screen: the whole text passes out over the top of the 270-pixel screen.
        var destination = creditsStartPosition - new Vector2(0f, (credits.Size.Y + GameManager.SCREEN_HEIGHT) * scale);
        yield return LerpTask(t => credits.Offset = Vector2.Lerp(creditsStartPosition, destination, t), null, null, CREDITS_SECONDS, useRealTime: true);
        RestCredits();
        Host!.Time.TimeScale = oldTimeScale;
    }

    /// <summary>The credits back where they rest, out of sight.</summary>
    private void RestCredits()
    {
        if (CreditsRect is { } credits && isCreditsPositionTaken)
            credits.Offset = creditsStartPosition;
        CreditsPanel?.SetActive(false);
    }

    private void ShowSkipButton(bool shown) => (skipButtonPanel ?? skipButton?.SceneObject)?.SetActive(shown);

    private void HidePicture(UiImage picture)
    {
        picture.Color = transparentColor;
        picture.SceneObject.SetActive(false);
    }

    private void Finish()
    {
        isPlaying = false;
        foreach (var picture in frameList)
            HidePicture(picture);
        picturesContainer?.SetActive(false);
        GameManager.Instance?.GotoMainMenu();
    }

    internal static void ResetStatics() => Instance = null;
}
