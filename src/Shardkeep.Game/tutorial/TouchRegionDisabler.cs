using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Tutorial;

/// <summary>
/// A dim veil over one control the walk-through keeps blocked: it follows the rects of its targets
/// (on another canvas) every frame, catches the clicks aimed at them, and draws only while one of
/// them is on screen.
/// </summary>
public sealed class TouchRegionDisabler : CustomBehaviour
{
    /// <summary>Pixels the veil reaches past its targets on every side.</summary>
    public const int MARGIN = 1;

    public TutorialControl control;
    public UiImage? veil;
    public UiButton? blocker;
    public readonly List<UiSelectable> targets = [];

    private UiRect? rect;

    protected override void Awake() => rect = GetComponent<UiRect>();

    protected override void LateUpdate() => Follow();

    /// <summary>Covers the targets that show now; with none showing the veil draws nothing and takes no click.</summary>
    public void Follow()
    {
        int left = int.MaxValue, top = int.MaxValue, right = int.MinValue, bottom = int.MinValue;
        foreach (var target in targets)
        {
            if (target.SceneObject.IsDestroyed || !target.SceneObject.ActiveInHierarchy)
                continue;
            var box = target.Rect;
            left = Math.Min(left, box.X);
            top = Math.Min(top, box.Y);
            right = Math.Max(right, box.Right);
            bottom = Math.Max(bottom, box.Bottom);
        }
        var covers = left != int.MaxValue;
        if (veil is not null && veil.Visible != covers)
            veil.Visible = covers;
        if (blocker is not null && blocker.Interactable != covers)
            blocker.Interactable = covers;
        if (covers && rect is not null)
            rect.Place(UiAnchor.TopLeft, new Vector2(left - MARGIN, top - MARGIN), new Vector2(right - left + 2 * MARGIN, bottom - top + 2 * MARGIN));
    }
}
