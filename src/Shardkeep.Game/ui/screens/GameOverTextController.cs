using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>The game-over text and its backdrop on the screen overlay, hidden until a level is lost.</summary>
public sealed class GameOverTextController : CustomBehaviour
{
    /// <summary>The text, its hint and their backdrop.</summary>
    public SceneObject? content;

    public static GameOverTextController? Instance { get; private set; }

    public bool IsShown => content?.ActiveSelf == true;

    protected override void Awake()
    {
        Instance ??= this;
        Hide();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Show() => content?.SetActive(true);

    public void Hide() => content?.SetActive(false);

    internal static void ResetStatics() => Instance = null;
}
