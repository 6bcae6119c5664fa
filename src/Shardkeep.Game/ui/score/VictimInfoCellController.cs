using System.Collections;
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Score;

/// <summary>One kind of enemy on the score panel: its picture and how many died. The body pops in when made.</summary>
public sealed class VictimInfoCellController : CustomBehaviour
{
    public const float POP_IN_SECONDS = 0.25f;

    public UiImage? victimImage;
    public UiLabel? scoreText;

    /// <summary>The cell body that grows from nothing; the victim image's parent.</summary>
    public UiRect? rectTransform;

    /// <summary>The body's full size, reached at the end of the pop-in.</summary>
    public Vector2 bodySize;

    /// <summary>The largest side the enemy is shown at; bigger ones shrink to fit.</summary>
    public int imageMaxSize = 26;

    public bool IsAnimationFinished { get; private set; }

    private Vector2 imageSize;
    private UiRect? imageRect;

    /// <summary>Set by the panel: when it holds, the pop-in jumps to its end.</summary>
    public Func<bool>? finishAtOnce;

    /// <summary>Shows the enemy at its own size, or shrunk to fit the frame.</summary>
    public void SetVictim(Sprite? sprite)
    {
        if (victimImage is null)
            return;
        imageRect = victimImage.GetComponent<UiRect>();
        victimImage.Sprite = sprite;
        victimImage.Visible = sprite is not null;
        if (sprite is null)
            return;
        var size = new Vector2(sprite.Width, sprite.Height);
        var largest = MathF.Max(size.X, size.Y);
        imageSize = largest > imageMaxSize ? size * (imageMaxSize / largest) : size;
    }

    protected override void Start() => StartTask(PopInTask());

    private IEnumerator PopInTask()
    {
        IsAnimationFinished = false;
        yield return LerpTask(SetBodyScale, null, finishAtOnce, POP_IN_SECONDS);
        IsAnimationFinished = true;
    }

    private void SetBodyScale(float t)
    {
        if (rectTransform is not null)
            rectTransform.Size = bodySize * t;
        imageRect?.Size = imageSize * t;
    }
}
