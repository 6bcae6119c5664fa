using System.Numerics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Market;

/// <summary>
/// A strip of tabs: tapping a header shows its content and raises the header to the selected
/// height; the other headers stay tappable at the normal height with their contents hidden.
/// </summary>
public sealed class TabController : CustomBehaviour
{
    public float normalTabHeight = 14f;
    public float selectedTabHeight = 18f;
    public List<TabInfo> tabInfoList = [];

    private Action[] headerHandlers = [];

    /// <summary>Raised after a tab was selected, with its index.</summary>
    public event Action<int>? TabSelected;

    public int SelectedIndex { get; private set; } = -1;

    protected override void Awake()
    {
        headerHandlers = new Action[tabInfoList.Count];
        for (var i = 0; i < tabInfoList.Count; i++)
        {
            var tab = tabInfoList[i];
            tab.TabController = this;
            headerHandlers[i] = tab.OnHeaderTapped;
            if (tab.header is not null)
                tab.header.Down += headerHandlers[i];
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < tabInfoList.Count && i < headerHandlers.Length; i++)
        {
            if (tabInfoList[i].header is { } header)
                header.Down -= headerHandlers[i];
        }
    }

    public void Select(int index)
    {
        if (index >= 0 && index < tabInfoList.Count)
            Select(tabInfoList[index]);
    }

    /// <summary>The tab to the left, wrapping round.</summary>
    public void SelectPrevious() => Select((Math.Max(SelectedIndex, 0) - 1 + tabInfoList.Count) % Math.Max(tabInfoList.Count, 1));

    /// <summary>The tab to the right, wrapping round.</summary>
    public void SelectNext() => Select((SelectedIndex + 1) % Math.Max(tabInfoList.Count, 1));

    public void Select(TabInfo selected)
    {
        for (var i = 0; i < tabInfoList.Count; i++)
        {
            var tab = tabInfoList[i];
            var isSelected = tab == selected;
            if (isSelected)
                SelectedIndex = i;
            if (tab.header is not null)
                tab.header.Interactable = !isSelected;
            if (tab.HeaderRectTransform is { } rect)
                rect.Size = new Vector2(rect.Size.X, isSelected ? selectedTabHeight : normalTabHeight);
            tab.content?.SetActive(isSelected);
        }
        TabSelected?.Invoke(SelectedIndex);
    }
}
