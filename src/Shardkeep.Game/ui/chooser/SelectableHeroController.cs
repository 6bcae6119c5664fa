using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>
/// One hero figure on the chooser's carousel. Its look follows its depth on the circle: scale and
/// brightness fall towards the back, and a locked hero wears a padlock over a body in the locked colour.
/// </summary>
public sealed class SelectableHeroController : CustomBehaviour
{
    public Sprite? normalSprite;
    public Sprite? selectedSprite;
    public string heroName = "";
    public PlayableCharacter playableCharacter = PlayableCharacter.Knight;
    public SpriteRenderer? padlockRenderer;
    public Color originalPadlockColor = Color.White;
    public bool isLocked = true;

    /// <summary>The figure's depth on the circle, from −radius (front) to +radius (back).</summary>
    public float depth;

    private ShowedHeroChanges changes = new();
    private float radius = 1f;
    private SpriteRenderer? spriteRenderer;
    private bool selected;

    public SpriteRenderer? Renderer => spriteRenderer ??= GetComponent<SpriteRenderer>();

    public ShowedHeroChanges Changes => changes;

    /// <summary>Depth as a fraction: 0 at the very front, 1 at the very back.</summary>
    public float FrontValue => radius <= 0f ? 0f : Math.Clamp((depth + radius) / (2f * radius), 0f, 1f);

    public bool Selected
    {
        get => selected;
        set
        {
            selected = value;
            if (Renderer is { } renderer)
                renderer.Sprite = value ? selectedSprite : normalSprite;
        }
    }

    protected override void OnEnable() => Selected = false;

    public void SetChanges(ShowedHeroChanges value) => changes = value;

    public void SetRadius(float value) => radius = value;

    public void SetHeroFrontValue()
    {
        var t = FrontValue;
        if (changes.useScale)
        {
            var scale = 2f - t * changes.scaleChangeAmout;
            Transform.LocalScale = new Vector2(scale, scale);
        }
        var renderer = Renderer;
        if (isLocked)
        {
            if (padlockRenderer is { } padlock)
            {
                if (!padlock.SceneObject.ActiveSelf)
                    padlock.SceneObject.SetActive(true);
                if (changes.useDark)
                {
                    var dark = 1f - t * changes.darkChangeAmount;
                    padlock.Color = new Color(originalPadlockColor.R * dark, originalPadlockColor.G * dark, originalPadlockColor.B * dark, 1f);
                }
            }
            renderer?.Color = changes.lockedCharacterColor;
            return;
        }
        if (padlockRenderer is { } shownPadlock && shownPadlock.SceneObject.ActiveSelf)
            shownPadlock.SceneObject.SetActive(false);
        if (changes.useDark && renderer is not null)
        {
            var grey = 1f - t * changes.darkChangeAmount;
            renderer.Color = new Color(grey, grey, grey, 1f);
        }
    }
}
