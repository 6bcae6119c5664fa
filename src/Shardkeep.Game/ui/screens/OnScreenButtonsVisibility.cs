using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels.Crystals;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// Shows its on-screen buttons while the options allow them (or one alone that is asked for; none
/// that is withheld), and
/// tells each shown button whether the hero or a crystal is behind it, so it can fade out of the
/// way. The screens switch the object itself.
/// </summary>
public sealed class OnScreenButtonsVisibility : CustomBehaviour
{
    /// <summary>The part of the screen, in pixels around its feet, that the hero fills.</summary>
    public static readonly Vector2 HeroSize = new(16f, 24f);

    /// <summary>A crystal's picture with the charge meter over it.</summary>
    public static readonly Vector2 CrystalSize = new(16f, 40f);

    /// <summary>Pixels round a button that already count as behind it.</summary>
    public const int MARGIN = 2;

    private const int MAX_KEPT_IN_SIGHT = 8;

    /// <summary>The buttons' common parent, hidden when none of them shows; may be left out.</summary>
    public SceneObject? buttons;
    public List<TouchActionButtonController> buttonList = [];

    private readonly RectInt[] keptInSight = new RectInt[MAX_KEPT_IN_SIGHT];
    private int keptInSightCount;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var enabled = TouchItemStateController.OnScreenButtonsEnabled;
        var anyShown = false;
        foreach (var button in buttonList)
            anyShown |= button.IsShownWith(enabled);
        if (buttons is not null && !buttons.IsDestroyed && buttons.ActiveSelf != anyShown)
            buttons.SetActive(anyShown);
        if (anyShown)
            CollectKeptInSight();
        foreach (var button in buttonList)
        {
            var shown = button.IsShownWith(enabled);
            if (button.SceneObject.IsDestroyed)
                continue;
            if (button.SceneObject.ActiveSelf != shown)
                button.SceneObject.SetActive(shown);
            if (shown && button.button is { } face)
                button.IsSomethingBehind = IsAnythingBehind(face.Rect);
        }
    }

    /// <summary>The screen boxes of the hero and the level's crystals, this frame.</summary>
    private void CollectKeptInSight()
    {
        keptInSightCount = 0;
        if (GameManager.Instance?.PlayerInfo?.PlayerController is { } hero && !hero.SceneObject.IsDestroyed && hero.SceneObject.ActiveInHierarchy)
            Keep(hero.Transform.Position, HeroSize);
        if (LightStoneContainerController.Instance is not { } container)
            return;
        foreach (var crystal in container.lightStoneControllerList)
        {
            if (!crystal.SceneObject.IsDestroyed && crystal.SceneObject.ActiveInHierarchy)
                Keep(crystal.Transform.Position, CrystalSize);
        }
    }

    private void Keep(Vector2 feet, Vector2 size)
    {
        if (keptInSightCount == keptInSight.Length)
            return;
        var pixel = Host!.Rendering.Context.WorldToScreen(feet);
        keptInSight[keptInSightCount++] = new RectInt((int)(pixel.X - size.X / 2f), (int)(pixel.Y - size.Y), (int)size.X, (int)size.Y);
    }

    private bool IsAnythingBehind(RectInt face)
    {
        int left = face.X - MARGIN, top = face.Y - MARGIN, right = face.X + face.Width + MARGIN, bottom = face.Y + face.Height + MARGIN;
        for (var i = 0; i < keptInSightCount; i++)
        {
            var box = keptInSight[i];
            if (box.X < right && box.X + box.Width > left && box.Y < bottom && box.Y + box.Height > top)
                return true;
        }
        return false;
    }
}
