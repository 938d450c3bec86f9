/*
 * Switches between sections through a bar of tabs, with activeIndex deciding which one is shown.
 * At start RefreshTabs gathers the tabs, sorts them and wires their buttons; a press then goes
 * through OnTabClicked, which finds the tab's position, to SetTabIndex. UpdateTab applies colours,
 * sorting orders and section visibility by comparing a tab's position with activeIndex, so the
 * index must be set before it is called. Tabs added or reordered later need another RefreshTabs.
 */
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>A tab of a <see cref="FolderView"/>: the section it shows and its picture.</summary>
public class FolderTab : Behaviour
{
    /// <summary>The section shown while the tab is active (usually a page).</summary>
    public Node? associatedObject;
    public Image? tabImg;
    public Button? button;

    /// <summary>
    /// Called by UpdateTab once the tab's image and section are set; a tab with no extra look of
    /// its own can leave it empty.
    /// </summary>
    public virtual void SetActive(bool isActive) { }
}

/// <summary>A footer tab: its label takes the active or inactive colour.</summary>
public class MenuFooterTab : FolderTab
{
    public Label? label;
    public Color inactiveColor = new(0.6f, 0.68f, 0.8f), activeColor = Color.White;

    public override void SetActive(bool isActive)
    {
        if (label != null) label.Color = isActive ? activeColor : inactiveColor;
    }
}

/// <summary>
/// A bar of tabs that switch between sections. Switching closes the back-able pages stacked in the content
/// container, so a tab always leads back to its section's main page.
/// </summary>
public class FolderView : Behaviour
{
    public int tabSorting;
    public Color tabActiveImg = new(0.12f, 0.5f, 0.68f), tabInactiveImg = new(0.07f, 0.11f, 0.22f, 0.9f);
    public int activeIndex;
    public Node? contentContainer, tabContainer;
    public List<FolderTab> tabs = new();
    public Canvas? tabbar;

    protected override void OnStart() => InitTabs();

    public virtual void InitTabs() => RefreshTabs();

    public virtual void RefreshTabs()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = tabs.Count - 1; i >= 0; i--)
            if (!Node.IsAlive(tabs[i])) tabs.RemoveAt(i);
        if (tabContainer == null) { Log.Error("[Folder View] RefreshTabs: Tab Container not found."); return; }
        foreach (var tab in tabContainer.GetComponentsInChildren<FolderTab>(includeInactive: true))
            if (!tabs.Contains(tab)) tabs.Add(tab);
        // Holds the active tab itself, because sorting may move it to another position; its index
        // is looked up again afterwards, or becomes 0 when there was none.
        var active = activeIndex >= 0 && activeIndex < tabs.Count ? tabs[activeIndex] : null;
        tabs = tabs.OrderBy(t => t.Node.SiblingIndex).ToList();
        activeIndex = active == null ? 0 : tabs.IndexOf(active);
        foreach (var tab in tabs)
        {
            var button = tab.button ?? tab.GetComponent<Button>();
            if (button != null)
            {
                // Cleared first, so repeated refreshes do not stack handlers and run one press
                // several times.
                button.ClearClickHandlers();
                var t = tab;
                button.OnClick += () => OnTabClicked(t);
            }
            UpdateTab(tab);
        }
    }

    public virtual void SetTabIndex(int index)
    {
        if (index < 0 || index >= tabs.Count) { Log.Error($"[Folder View] SetTabIndex: there is no tab {index}."); return; }
        int old = activeIndex;
        activeIndex = index;
        // Both calls compare with the new activeIndex, so the old tab hides its section and the
        // new one shows its own. Choosing the active tab again still runs Init and closes its
        // stacked pages.
        if (old >= 0 && old < tabs.Count) UpdateTab(tabs[old]);
        UpdateTab(tabs[index]);
        tabs[index].associatedObject?.GetComponent<UIPage>()?.Init();
        if (contentContainer == null) { Log.Error("[FolderView] _BackToMainTabs: content container cannot be found."); return; }
        // Counts down because closing a page may take it out of the container.
        for (int i = contentContainer.ChildCount - 1; i >= 0; i--)
            if (contentContainer.GetChild(i).GetComponent<UIPage>() is { canBack: true } page) page.Close();
    }

    public virtual void UpdateTab(FolderTab tab)
    {
        int index = tabs.IndexOf(tab);
        if (index < 0) { Log.Error("[Folder View] UpdateTab: Tab is not registered in folder view."); return; }
        bool active = index == activeIndex;
        int sibling = tab.Node.SiblingIndex;
        var tabCanvas = tab.GetComponent<Canvas>();
        // Puts the active tab above its siblings: with a bar order of 10, the active tab gets 11,
        // while an inactive one at sibling index 2 gets 8.
        if (tabCanvas != null) tabCanvas.SortingOrder = (tabbar?.SortingOrder ?? 0) + (active ? 1 : -sibling);
        if (tab.tabImg != null) tab.tabImg.Color = active ? tabActiveImg : tabInactiveImg;
        if (tab.associatedObject is { } section)
        {
            if (section.GetComponent<Canvas>() is { } c) c.SortingOrder = tabSorting + (active ? 1 : -sibling);
            section.SetActive(active);
        }
        tab.SetActive(active);
    }

    public virtual void OnTabClicked(FolderTab tab)
    {
        int index = tabs.IndexOf(tab);
        if (index < 0) { Log.Error("[Folder View] OnTabClicked: Tab is not registered in folder view."); return; }
        SetTabIndex(index);
    }
}
