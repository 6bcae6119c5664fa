using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Tutorial;
using Shardkeep.Game.Ui.Menus;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Tests.Support;
using State = Shardkeep.Game.Tutorial.TutorialController.TutorialState;

namespace Shardkeep.Tests.Game.Tutorial;

/// <summary>
/// A first-time player's new game in the first world (one crystal on the floor beside the hero),
/// and the walk-through played by keys, prompt by prompt, up to any state. Souls, which enemies
/// would give, are handed to the hero where a step asks for them.
/// </summary>
internal sealed class TutorialGame : IDisposable
{
    public const string ARENA = "single_pit";

    /// <summary>Game frames (at 30 a second) a prompt may take to come: the longest wait is 2 s.</summary>
    public const int PROMPT_FRAMES = 150;

    /// <summary>Every prompt in order, with the keys that answer it.</summary>
    public static readonly (string Text, Action<TutorialGame> Answer)[] Script =
    [
        (TutorialController.JUMP_TEXT, g => g.Tap(Key.Space)),
        (TutorialController.ATTACK_TEXT, g => g.Tap(Key.J)),
        (TutorialController.FREE_ITEMS_TEXT, g => g.Tap(Key.Enter)),
        (TutorialController.WEAPON_SLOT_TEXT, g => g.Tap(Key.Enter)),
        (TutorialController.THROW_TEXT, g => g.Tap(Key.K)),
        (TutorialController.ITEM_SLOT_TEXT, g => g.Tap(Key.Enter)),
        (TutorialController.KILL_ENEMIES_TEXT, g => { g.Tap(Key.Enter); g.GiveSoulsForPower(); }),
        (TutorialController.SPECIAL_POWER_TEXT, g => g.Tap(Key.L)),
        (TutorialController.SPECIAL_ATTACK_TEXT, g => g.Tap(Key.J)),
        (TutorialController.SPECIAL_THROW_TEXT, g => g.Tap(Key.K)),
        (TutorialController.KILL_ENEMIES_TEXT, g => { g.Tap(Key.Enter); g.GiveSoulsForPower(); }),
        (TutorialController.FEED_TEXT, g => g.Tap(Key.Down)),
        (TutorialController.FEED_WITH_HEALTH_TEXT, g => g.Tap(Key.Enter)),
        (TutorialController.REAPER_TEXT, g => g.Tap(Key.Enter)),
        (TutorialController.CORRUPTION_TEXT, g => g.Tap(Key.Enter)),
        (TutorialController.FINISHED_TEXT, g => g.Tap(Key.Enter)),
    ];

    public TutorialGame(int worldIndex = 0, bool played = false, bool lastLevel = false)
    {
        Game = new GameTestHost(nameof(Level.MainMenu), configure: options => options with
        {
            StartWorldIndex = worldIndex,
            StartTemplate = worldIndex == 0 && !lastLevel ? ARENA : null,
            StartOnLastLevel = lastLevel,
            StartHero = PlayableCharacter.Knight,
            TutorialPlayed = played,
        });
        Game.StepUntil(() => GameManager.Instance?.PlayerInfo?.PlayerController is { PlatformBehaviour.IsGrounded: true }, 200, "the hero landing");
    }

    public GameTestHost Game { get; }

    public TutorialController Tutorial => TutorialController.instance!;

    public PlayerController Hero => GameManager.Instance!.PlayerInfo!.PlayerController!;

    public TouchItemStateController Touch => TouchItemStateController.Instance!;

    public GamePlayObserver Observer => GamePlayObserver.Instance!;

    public string SettingsPath => Path.Combine(Game.DataDirectory, Shardkeep.Game.Persistence.SaveManager.SETTINGS_FILE_NAME);

    public float TimeScale => Game.Host.Time.TimeScale;

    public long Frame => Game.Frame;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Presses a key for one frame and steps two more: the prompt sees it, then closes.</summary>
    public void Tap(Key key)
    {
        Game.Input.TapKey(key, Frame + 1);
        Step(3);
    }

    /// <summary>Opens the pause menu over the walk-through, then its options, as the player does mid-level.</summary>
    public OptionsController OpenPauseOptions()
    {
        var screens = ScreenGaugesController.Instance!;
        screens.InGameMenuLocked = false;
        screens.GaugesStatus = GaugesStatus.InGameMenu;
        Step();
        screens.GaugesStatus = GaugesStatus.Options;
        Step();
        return screens.options!.GetComponent<OptionsController>()!;
    }

    public void WaitForPrompt(string text) =>
        Game.StepUntil(() => Tutorial.IsPromptShowing && Tutorial.PromptText == text, PROMPT_FRAMES, $"the prompt \"{text}\"");

    /// <summary>Plays the prompts in order until the walk-through is in <paramref name="state"/> (any prompt of it showing or not).</summary>
    public void PlayUntil(State state)
    {
        // The wait before the first prompt is no step of it.
        Game.StepUntil(() => Tutorial.IsPromptShowing, PROMPT_FRAMES, "the first prompt");
        foreach (var (text, answer) in Script)
        {
            Game.StepUntil(() => Tutorial.tutorialState == state || (Tutorial.IsPromptShowing && Tutorial.PromptText == text), PROMPT_FRAMES, $"the prompt \"{text}\" or the state {state}");
            if (Tutorial.tutorialState == state)
                return;
            answer(this);
        }
        Assert.Equal(state, Tutorial.tutorialState);
    }

    public void PlayThrough()
    {
        foreach (var (text, answer) in Script)
        {
            WaitForPrompt(text);
            answer(this);
        }
    }

    /// <summary>What killing enemies would bring: souls enough for the special power.</summary>
    public void GiveSoulsForPower()
    {
        var missing = Hero.specialPowerProperties.cost - Hero.CharacterProperties.Soul;
        if (missing > 0f)
            Hero.AddSoul(missing);
    }

    public bool IsWithheld(Shardkeep.Engine.Ui.UiButton? button) => button!.GetComponent<TouchActionButtonController>()!.IsWithheld;

    /// <summary>None of the four play buttons is kept hidden, and none is shown against the options.</summary>
    public void AssertButtonsRestored()
    {
        foreach (var button in new[] { Touch.attackButton, Touch.throwButton, Touch.specialPowerButton, Touch.healLightStoneButton })
        {
            var controller = button!.GetComponent<TouchActionButtonController>()!;
            Assert.False(controller.IsWithheld, button.SceneObject.Name + " withheld");
            Assert.False(controller.IsShownAlone, button.SceneObject.Name + " shown against the options");
        }
    }

    public void Dispose() => Game.Dispose();
}
