using System.Numerics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>
/// The chooser's carousel: the hero figures stand on a tilted circle that turns one hero at a time
/// (the shorter way round, in real time), keeping the front hero's name and the info panel in step.
/// Assigned while its object is active; ready once the player has confirmed the front hero.
/// </summary>
public sealed class HeroSwitcherSystemController : CustomBehaviour
{
    /// <summary>How far the circle leans back, in degrees: the back of it shows higher on the screen.</summary>
    public const float TILT_DEGREES = 25f;

    public UiLabel? selectedHeroNameText;

    /// <summary>Shown with the name while the front hero is locked.</summary>
    public Engine.Core.SceneObject? lockedNote;
    public SelectableHeroController[] heroes = [];

    /// <summary>A click area over the whole platform: a click goes to the nearest figure under the pointer.</summary>
    public UiButton? carouselButton;

    /// <summary>Diameter of the circle, in screen pixels.</summary>
    public float platformWidth = 1f;

    public float switchDuration = 0.5f;
    public ShowedHeroChanges changes = new();
    public HeroInfoPanelController? heroInfoPanel;

    /// <summary>Sorting order of the figure furthest back; nearer figures and their padlocks draw above.</summary>
    public int figureSortingOrder;

    private int frontHeroIndex;
    private float angleDiffRad;
    private float radius;
    private bool firstFrameAfterActivate = true;
    private bool isSwitching;
    private int clickedHeroIndex = -1;

    /// <summary>The screen that drives this switcher.</summary>
    public IHeroChooserMenuController? MainController { get; set; }

    /// <summary>The platform's turn in degrees: 0 with the first hero in front.</summary>
    public float Angle { get; private set; }

    public bool IsSwitching => isSwitching;

    /// <summary>While set the keys and pad leave the platform alone (the chooser's buttons have them).</summary>
    public bool InputPaused { get; set; }

    public bool PlayerIndexSet
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    public bool PlayerReady
    {
        get => PlayerIndexSet && SelectedHeroInfo is { Selected: true };
        set
        {
            if (value)
                Audio.SoundFxManager.Instance?.PlayUiSelect(1f);
            SelectedHeroInfo?.Selected = value;
        }
    }

    public bool IsReadyForStart => !PlayerIndexSet || PlayerReady;

    public SelectableHeroController? SelectedHeroInfo => frontHeroIndex < heroes.Length ? heroes[frontHeroIndex] : null;

    public int FrontHeroIndex
    {
        get => frontHeroIndex;
        set => frontHeroIndex = value;
    }

    protected override void Awake()
    {
        angleDiffRad = heroes.Length == 0 ? 0f : 2f * MathF.PI / heroes.Length;
        radius = 0.5f * platformWidth;
        foreach (var hero in heroes)
        {
            hero.SetChanges(changes);
            hero.SetRadius(radius);
        }
        carouselButton?.Pressed += OnCarouselClicked;
    }

    protected override void OnEnable()
    {
        firstFrameAfterActivate = true;
        heroInfoPanel?.SceneObject.SetActive(true);
        PlayerReady = false;
        isSwitching = false;
        clickedHeroIndex = -1;
        frontHeroIndex = 0;
        TurnTo(0f);
        ShowFrontName();
    }

    protected override void OnDisable() => heroInfoPanel?.SceneObject.SetActive(false);

    protected override void Update()
    {
        if (firstFrameAfterActivate)
        {
            firstFrameAfterActivate = false;
            return;
        }
        if (!PlayerIndexSet || InputPaused || GameManager.Instance?.PlayerInput is not { } player)
            return;
        if (!PlayerReady)
        {
            if (!isSwitching && SelectedHeroInfo is { isLocked: false } && player.GetButtonDown(ControllerActions.UI_OK))
                PlayerReady = true;
            if (PlayerReady)
                return;
            if (player.GetButton(ControllerActions.UI_LEFT))
                RotateSelector(-1);
            else if (player.GetButton(ControllerActions.UI_RIGHT))
                RotateSelector(1);
            else if (clickedHeroIndex >= 0)
                TurnTowardsClickedHero();
        }
        else if (player.GetButtonDown(ControllerActions.UI_CANCEL))
        {
            PlayerReady = false;
        }
    }

    /// <summary>
    /// Confirms the front hero as a click does: only an unlocked one, and not mid-turn. A button
    /// that has already clicked confirms without the sound of its own.
    /// </summary>
    public bool TryConfirm(bool withSound = true)
    {
        if (!PlayerIndexSet || isSwitching || PlayerReady || SelectedHeroInfo is not { isLocked: false } front)
            return false;
        if (withSound)
            PlayerReady = true;
        else
            front.Selected = true;
        return true;
    }

    public void UnsetPlayer()
    {
        PlayerReady = false;
        PlayerIndexSet = false;
    }

    /// <summary>Turns the platform by one hero: −1 or +1. Ignored while a turn runs.</summary>
    public void RotateSelector(int direction)
    {
        if (isSwitching || heroes.Length == 0)
            return;
        Audio.SoundFxManager.Instance?.PlayUiNavigate(1f);
        var from = frontHeroIndex;
        var target = ((frontHeroIndex + direction) % heroes.Length + heroes.Length) % heroes.Length;
        StartTask(SwitchTask(from, target));
        frontHeroIndex = target;
        ShowFrontName();
        heroInfoPanel?.SwitchToCharacter(heroes[frontHeroIndex].playableCharacter);
    }

    /// <summary>A click on a figure: the front one is confirmed, another is turned to the front the shorter way.</summary>
    public void OnHeroClicked(int index)
    {
        if (!PlayerIndexSet || PlayerReady || index < 0 || index >= heroes.Length)
            return;
        if (index == frontHeroIndex)
        {
            clickedHeroIndex = -1;
            MainController?.OnHeroSelected(heroes[index].playableCharacter);
            return;
        }
        clickedHeroIndex = index;
        TurnTowardsClickedHero();
    }

    private void TurnTowardsClickedHero()
    {
        if (isSwitching)
            return;
        if (clickedHeroIndex == frontHeroIndex)
        {
            clickedHeroIndex = -1;
            return;
        }
        var steps = ((clickedHeroIndex - frontHeroIndex) % heroes.Length + heroes.Length) % heroes.Length;
        RotateSelector(steps * 2 <= heroes.Length ? 1 : -1);
    }

    private System.Collections.IEnumerator SwitchTask(int from, int to)
    {
        isSwitching = true;
        var fromDegrees = from * angleDiffRad * MathUtilDegrees;
        var toDegrees = to * angleDiffRad * MathUtilDegrees;
        var delta = ShorterArc(fromDegrees, toDegrees);
        yield return LerpTask(t => TurnTo(fromDegrees + delta * t), null, null, switchDuration, useRealTime: true);
        isSwitching = false;
    }

    private const float MathUtilDegrees = 180f / MathF.PI;

    /// <summary>The signed turn from one angle to another that is at most half a circle.</summary>
    public static float ShorterArc(float fromDegrees, float toDegrees)
    {
        var delta = (toDegrees - fromDegrees) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        return delta;
    }

    /// <summary>Places every figure for the platform turned by <paramref name="degrees"/> and updates their looks.</summary>
    public void TurnTo(float degrees)
    {
        Angle = degrees;
        var center = Transform.Position;
        var lean = MathF.Sin(TILT_DEGREES * MathF.PI / 180f);
        var turn = degrees * MathF.PI / 180f;
        for (var i = 0; i < heroes.Length; i++)
        {
            var alpha = i * angleDiffRad - turn;
            var hero = heroes[i];
            hero.depth = -radius * MathF.Cos(alpha);
            hero.Transform.Position = center + new Vector2(radius * MathF.Sin(alpha), -hero.depth * lean);
            hero.Transform.Rotation = 0f;
            hero.SetHeroFrontValue();
        }
        SortByDepth();
    }

    /// <summary>Nearer figures (and their padlocks) draw over those behind.</summary>
    private void SortByDepth()
    {
        for (var i = 0; i < heroes.Length; i++)
        {
            var behind = 0;
            for (var j = 0; j < heroes.Length; j++)
            {
                if (j != i && (heroes[j].depth > heroes[i].depth || (heroes[j].depth == heroes[i].depth && j > i)))
                    behind++;
            }
            heroes[i].Renderer?.SortingOrder = figureSortingOrder + 2 * behind;
            heroes[i].padlockRenderer?.SortingOrder = figureSortingOrder + 2 * behind + 1;
        }
    }

    private void OnCarouselClicked()
    {
        if (Host?.Input.MousePosition is { } pointer && HeroAt(pointer) is var index and >= 0)
            OnHeroClicked(index);
    }

    /// <summary>The nearest figure whose picture covers the screen point, or −1.</summary>
    public int HeroAt(Vector2 screen)
    {
        var found = -1;
        for (var i = 0; i < heroes.Length; i++)
        {
            if (heroes[i].Renderer?.Sprite is not { } sprite || (found >= 0 && heroes[i].depth >= heroes[found].depth))
                continue;
            var scale = heroes[i].Transform.LocalScale.X;
            var feet = heroes[i].Transform.Position;
            var halfWidth = sprite.Width * scale / 2f;
            if (screen.X >= feet.X - halfWidth && screen.X < feet.X + halfWidth && screen.Y >= feet.Y - sprite.Height * scale && screen.Y < feet.Y)
                found = i;
        }
        return found;
    }

    /// <summary>The middle of a figure's picture on the screen, where a click lands on it.</summary>
    public Vector2 FigureCenter(int index)
    {
        var hero = heroes[index];
        var height = (hero.Renderer?.Sprite?.Height ?? 0) * hero.Transform.LocalScale.Y;
        return hero.Transform.Position - new Vector2(0f, height / 2f);
    }

    private void ShowFrontName()
    {
        if (SelectedHeroInfo is not { } front)
            return;
        selectedHeroNameText?.Text = front.SceneObject.Name;
        lockedNote?.SetActive(front.isLocked);
        if (front.isLocked && lockedNote?.GetComponent<UiLabel>() is { } note)
            note.Text = LockedNoteFor(front.playableCharacter);
    }

    public const string LOCKED_TEXT = "Locked";

    /// <summary>"Locked: finish Ashen Keep": a world's hero is freed as the world before it is finished.</summary>
    public static string LockedNoteFor(PlayableCharacter hero)
    {
        if (Levels.LevelManager.Instance is { } levels)
        {
            var worlds = levels.worldList;
            for (var i = 1; i < worlds.Count; i++)
            {
                if (worlds[i].unlockableCharacter == hero)
                    return LOCKED_TEXT + ": finish " + worlds[i - 1].name;
            }
        }
        return LOCKED_TEXT;
    }
}
