/*
 * Ties the options widgets to the settings behind them. Awake wires the events; each OnEnable
 * stops time, copies the current values into the widgets and only then sets isInitialized, which
 * the volume handlers check before they write back. The tutorial slider has no such guard, so
 * filling it can run its handler. Changes apply at once, and OnDisable closes the controls panel,
 * restores time and saves.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Persistence;
using Shardkeep.Game.Ui.Dialogs;
using Shardkeep.Game.Ui.Screens;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>
/// The options screen: three volumes, the tutorial switch, the screen-shake switch, the
/// on-screen buttons switch and the controls panel. Game time
/// stops while it is open; closing it saves the settings file.
/// </summary>
public sealed class OptionsController : CustomBehaviour
{
    /// <summary>Per cent a volume moves with one press of left or right.</summary>
    public const float VOLUME_STEP = 5f;

    public const string TUTORIAL_INFORMATION = "Tutorial can only be played at start of the first level of the first world.";

    public UiSlider? masterVolumeSlider;
    public UiSlider? soundFxVolumeSlider;
    public UiSlider? musicVolumeSlider;
    public UiSlider? tutorialSlider;
    public SceneObject? tutorialSliderFillRect;
    public UiLabel? tutorialSliderValueText;
    public UiToggle? screenShakeToggle;
    public UiToggle? touchControlsToggle;
    public UiButton? backButton;
    public UiButton? controlsButton;
    public ControlsPanelController? controlsPanel;
    /// <summary>
    /// True only between the end of OnEnable and OnDisable, which tells a player's volume change
    /// from the screen filling its own sliders.
    /// </summary>
    public bool isInitialized;
    public float savedTimeScale = 1f;

    protected override void Awake()
    {
        // Wired in Awake because OnEnable runs at each opening and would add the handlers again.
        // The slider handlers read the slider themselves, so the event's argument is dropped.
        if (masterVolumeSlider is not null)
            masterVolumeSlider.ValueChanged += _ => OnMasterVolumeChanged();
        if (soundFxVolumeSlider is not null)
            soundFxVolumeSlider.ValueChanged += _ => OnSoundFxVolumeChanged();
        if (musicVolumeSlider is not null)
            musicVolumeSlider.ValueChanged += _ => OnMusicVolumeChanged();
        if (tutorialSlider is not null)
            tutorialSlider.ValueChanged += _ => OnTutorialSliderValueChanged();
        if (screenShakeToggle is not null)
            screenShakeToggle.ValueChanged += OnScreenShakeChanged;
        if (touchControlsToggle is not null)
            touchControlsToggle.ValueChanged += OnTouchControlsChanged;
        if (backButton is not null)
            backButton.Pressed += OnBackButtonPressed;
        if (controlsButton is not null)
            controlsButton.Pressed += OnControlsButtonPressed;
    }

    protected override void OnEnable()
    {
        var host = Host!;
        // If time already stands still, 0 is saved and closing the screen leaves it stopped.
        savedTimeScale = host.Time.TimeScale;
        host.Time.TimeScale = 0f;
        if (GameManager.Instance is { } manager)
        {
            // Rounding affects only what is shown: a stored 62.4 puts the slider at 62, and the
            // manager keeps 62.4 until the player moves it, since isInitialized is still false.
            if (masterVolumeSlider is not null)
                masterVolumeSlider.Value = MathF.Round(manager.MasterVolume);
            if (soundFxVolumeSlider is not null)
                soundFxVolumeSlider.Value = MathF.Round(manager.SfxVolume);
            if (musicVolumeSlider is not null)
                musicVolumeSlider.Value = MathF.Round(manager.SoundTrackVolume);
        }
        // Only an observer that reports the tutorial as unplayed turns the switch on; with no
        // observer the comparison with false fails and the slider gets 0.
        if (tutorialSlider is not null)
            tutorialSlider.Value = GamePlayObserver.Instance?.IsTutorialPlayed == false ? 1f : 0f;
        // The toggle handlers write straight to their settings without checking isInitialized, so
        // the toggles are filled without raising the event.
        screenShakeToggle?.SetWithoutNotify(host.Rendering.ShakeEnabled);
        touchControlsToggle?.SetWithoutNotify(TouchItemStateController.OnScreenButtonsEnabled);
        // Called directly so that label and fill are right whether or not the assignment above
        // raised ValueChanged. Without a slider the comparison is false and the state is off.
        ShowTutorialState(tutorialSlider?.Value > 0f);
        isInitialized = true;
    }

    protected override void OnDisable()
    {
        // The keys chosen so far are kept and saved with the rest.
        controlsPanel?.Close();
        if (Host is { } host)
            host.Time.TimeScale = savedTimeScale;
        // Has to be false again before the next OnEnable, or filling the sliders would write the
        // rounded volumes back.
        isInitialized = false;
        SaveManager.SaveSettings();
    }

    public void OnMasterVolumeChanged()
    {
        if (isInitialized && GameManager.Instance is { } manager && masterVolumeSlider is not null)
            manager.MasterVolume = masterVolumeSlider.Value;
    }

    public void OnSoundFxVolumeChanged()
    {
        if (isInitialized && GameManager.Instance is { } manager && soundFxVolumeSlider is not null)
        {
            // Set before the sound is started, so the new level is already in place when the
            // player hears it.
            manager.SfxVolume = soundFxVolumeSlider.Value;
            Audio.SoundFxManager.Instance?.PlayUiNavigate();
        }
    }

    public void OnMusicVolumeChanged()
    {
        if (isInitialized && GameManager.Instance is { } manager && musicVolumeSlider is not null)
            manager.SoundTrackVolume = musicVolumeSlider.Value;
    }

    /// <summary>
    /// Runs also when opening the screen moves the switch, note included: a player who has not
    /// played the tutorial yet is told where it plays the first time the options show it on.
    /// </summary>
    public void OnTutorialSliderValueChanged()
    {
        var on = tutorialSlider?.Value > 0f;
        ShowTutorialState(on);
        // The switch and the flag are opposites: slider at 1 means the tutorial is still to come,
        // so IsTutorialPlayed becomes false.
        if (GamePlayObserver.Instance is { } observer)
            observer.IsTutorialPlayed = !on;
        if (on)
            PromptDialogController.Instance?.Show(TUTORIAL_INFORMATION, DialogType.Information, "", "", "OK", null, null, null);
    }

    /// <summary>
    /// Only asks for the previous screen; restoring time and saving are left to OnDisable.
    /// </summary>
    public void OnBackButtonPressed() => ScreenGaugesController.Instance?.Back();

    public void OnControlsButtonPressed() => controlsPanel?.Open();

    private void OnScreenShakeChanged(bool on) => Host!.Rendering.ShakeEnabled = on;

    private static void OnTouchControlsChanged(bool on) => TouchItemStateController.OnScreenButtonsEnabled = on;

    private void ShowTutorialState(bool on)
    {
        if (tutorialSliderValueText is not null)
            tutorialSliderValueText.Text = on ? "On" : "Off";
        tutorialSliderFillRect?.SetActive(on);
    }
}
