using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;

namespace Shardkeep.Game.Ui.Market;

/// <summary>One tab of a <see cref="TabController"/>: the header to tap and the content it shows.</summary>
public sealed class TabInfo
{
    public UiButton? header;
    public SceneObject? content;

    public TabController? TabController { get; set; }

    private UiRect? headerRectTransform;

    public UiRect? HeaderRectTransform => headerRectTransform ??= header?.GetComponent<UiRect>();

    public void OnHeaderTapped() => TabController?.Select(this);
}
