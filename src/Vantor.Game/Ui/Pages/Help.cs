using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The help pages, one at a time through a paged viewer, and the switch that stops the hints at start.</summary>
public class Help : UIPage
{
    public Toggle? dontHelpToggle;
    public List<Node> pages = new();
    public PageViewer? viewer;

    protected override void OnStart()
    {
        if (dontHelpToggle != null)
        {
            dontHelpToggle.SetIsOnWithoutNotify(bool.TryParse(Prefs.GetString(Constant.PrefKeys.DontHelp, "false"), out var off) && off);
            dontHelpToggle.OnValueChanged += DontHelpOnStart;
        }
        else Log.Warning("[Help] Start: help toggle cannot be found.");
        if (viewer != null) viewer.onDisplayPage += onDisplayPage;
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == (viewer?.firstPage ?? 0));
    }

    public void DontHelpOnStart(bool enable)
    {
        Prefs.SetString(Constant.PrefKeys.DontHelp, enable ? "True" : "False");
        Prefs.Save();
    }

    /// <summary>The viewer raises this before it stores the new index: its current index is still the old page.</summary>
    public void onDisplayPage(PageViewer pageViewer, int pageIndex)
    {
        int old = pageViewer.currentPage;
        if (old >= 0 && old < pages.Count) pages[old].SetActive(false);
        if (pageIndex >= 0 && pageIndex < pages.Count) pages[pageIndex].SetActive(true);
    }
}
