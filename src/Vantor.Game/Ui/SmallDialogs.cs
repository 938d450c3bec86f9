/*
 * Fills small popup dialogs either through typed setters or from a string table, whose text
 * SetData parses and passes to those same setters. The reward and announcement lists are rebuilt
 * on each call: old rows are destroyed, ListViews clears the container, and the template is cloned
 * once per entry. The settings and tutorial dialogs keep their state in Prefs, reading it when
 * they open and saving it on each change. A missing control is logged and skipped, so a partly
 * wired dialog still opens.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>A progress bar with a line of text (content downloads).</summary>
public class ProgressDialog : Dialog
{
    public Slider? progressBar;
    public Label? progressLabel;

    /// <summary>"progress" (0 to 1) and "progressText".</summary>
    public override void SetData(IReadOnlyDictionary<string, string> table)
    {
        // Parsed with the invariant culture, so "0.5" is one half in any locale; text that does
        // not parse leaves the bar as it was.
        if (table.TryGetValue("progress", out var p) && float.TryParse(p, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
            SetProgress(v);
        if (table.TryGetValue("progressText", out var t)) SetProgressText(t);
    }

    public void SetProgress(float value)
    {
        if (progressBar == null) { Log.Warning("[ProgressDialog] SetProgress: progress bar cannot be found."); return; }
        progressBar.Value = value;
    }

    public void SetProgressText(string text)
    {
        if (progressLabel == null) { Log.Warning("[ProgressDialog] SetProgressText: progress label cannot be found."); return; }
        progressLabel.Text = text;
    }
}

/// <summary>A row of rewards.</summary>
public class RewardDialog : Dialog
{
    public Node? container;
    public RewardIcon? template;
    public List<RewardIcon>? icons;

    /// <summary>"rewards": a comma list of TYPE:AMOUNT or TYPE:ID:AMOUNT (MONEY:100, ITEM:3:1).</summary>
    public override void SetData(IReadOnlyDictionary<string, string> table)
    {
        // Without the key the row stays as it is, whereas an empty value goes on with an empty
        // list and clears it.
        if (!table.TryGetValue("rewards", out var text)) return;
        var list = new List<RewardPackage>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var f = part.Split(':');
            // The whole part is checked before a package is built, so the int.Parse calls below
            // cannot fail. Type names are case-sensitive, and a bad part is dropped while the rest
            // of the list still loads.
            if (f.Length is < 2 or > 3 || !Enum.TryParse<RewardTypes>(f[0], out var type) || !f.Skip(1).All(x => int.TryParse(x, out _)))
            {
                Log.Warning($"[RewardDialog] SetData: \"{part}\" is not TYPE:AMOUNT or TYPE:ID:AMOUNT; left out.");
                continue;
            }
            // "ITEM:3:1" gives targetId 3 and amount 1; "MONEY:100" has two fields, so targetId is
            // 0 and the last field, 100, is the amount.
            list.Add(new RewardPackage { type = type, targetId = f.Length == 3 ? int.Parse(f[1]) : 0, amount = int.Parse(f[^1]) });
        }
        SetRewards(list);
    }

    public void SetRewards(IEnumerable<RewardPackage> rewards)
    {
        if (icons != null) foreach (var i in icons) Node.Destroy(i?.Node);
        // Replaced before the checks below, so an early return leaves no references to destroyed
        // icons.
        icons = new List<RewardIcon>();
        if (container == null) { Log.Error("[RewardDialog] SetRewards: container cannot be found."); return; }
        ListViews.Clear(container, template?.Node);
        if (template == null) { Log.Error("[RewardDialog] SetRewards: template cannot be found."); return; }
        foreach (var reward in rewards)
        {
            var icon = Node.Clone(template.Node, container).GetComponent<RewardIcon>()!;
            // Clear may just have hidden the template, so the clone is switched on explicitly.
            icon.Node.SetActive(true);
            icon.SetReward(reward);
            icons.Add(icon);
        }
    }
}

/// <summary>Music and effect volumes.</summary>
public class SettingDialog : Dialog
{
    public Slider? BGM_Bar, SFX_Bar;

    protected override void OnStart()
    {
        if (BGM_Bar != null)
        {
            // The stored value is set without notifying and the handler is attached afterwards, so
            // opening the dialog does not write the volume back. With nothing stored the slider
            // gets 0.
            BGM_Bar.SetValueWithoutNotify(Prefs.GetFloat(Constant.PrefKeys.BgmVol, 0f));
            BGM_Bar.OnValueChanged += AdjustBGM;
        }
        else Log.Warning("[SettingDialog] Start: BGM slider cannot be found.");
        if (SFX_Bar != null)
        {
            SFX_Bar.SetValueWithoutNotify(Prefs.GetFloat(Constant.PrefKeys.SfxVol, 0f));
            SFX_Bar.OnValueChanged += AdjustSFX;
        }
        else Log.Warning("[SettingDialog] Start: SFX slider cannot be found.");
    }

    public void AdjustBGM(float volume) => Adjust(Constant.PrefKeys.BgmVol, volume, "BgmVolume");
    public void AdjustSFX(float volume) => Adjust(Constant.PrefKeys.SfxVol, volume, "SfxVolume");

    /// <summary>Volumes are decibels, as the store keeps them (0: full).</summary>
    private static void Adjust(string key, float volume, string parameter)
    {
        // Saved on each slider change, so the choice does not depend on how the dialog is closed.
        // The Prefs key and the mixer parameter are separate names, and each caller must pass a
        // matching pair.
        Prefs.SetFloat(key, volume);
        Prefs.Save();
        AudioMixer.Current.SetFloat(parameter, volume);
    }
}

/// <summary>The tutorial hint with its "do not show again" box.</summary>
public class TutorialDialog : Dialog
{
    public Toggle? notAgain;

    /// <summary>
    /// If no TutorialDialog can be created the result is null and onClose is not called from here,
    /// so a caller that waits for it must check the result.
    /// </summary>
    public static TutorialDialog? ShowTutorialDialog(Action? onClose)
    {
        var origin = ResourceLibrary.instance?.tutorialDialog?.GetComponent<TutorialDialog>();
        var d = DialogController.CreateDialog(origin) as TutorialDialog;
        if (d == null) return null;
        d.Popup();
        d.SetNotAgain(false);
        d.onCancel = self => self.Close(onClose);
        return d;
    }

    /// <summary>Shows the stored choice (the argument is not used).</summary>
    public void SetNotAgain(bool _)
    {
        if (notAgain == null) { Log.Warning("[Tutorial Dialog] Not again toggle box is missing."); return; }
        // Only the exact text "True", as OnNotAgainToggled writes it, ticks the box. It is set
        // without notifying, so showing the choice does not count as a toggle.
        notAgain.SetIsOnWithoutNotify(Prefs.GetString(Constant.PrefKeys.DontHelp, "False") == "True");
    }

    public void OnNotAgainToggled(bool value)
    {
        Prefs.SetString(Constant.PrefKeys.DontHelp, value ? "True" : "False");
        Prefs.Save();
    }

    /// <summary>
    /// Closing goes through onCancel, which ShowTutorialDialog points at Close with the caller's
    /// onClose; while onCancel is null this does nothing.
    /// </summary>
    public void OnClose() => onCancel?.Invoke(this);
}

/// <summary>The list of announcements, newest at the bottom end.</summary>
public class AnnouncementDialog : Dialog
{
    public ScrollView? scrollRect;
    public Node? container;
    public AnnouncementListItem? template;
    public List<AnnouncementListItem>? items;
    public IReadOnlyList<Announcement>? announcements;

    protected override void OnStart()
    {
        // A list handed over before the first frame stays.
        if (announcements == null) SetAnnouncements((RuntimeData.instance?.infoResponse as InfoResponse)?.announcements.OfType<Announcement>().ToList() ?? []);
    }

    /// <summary>"news1", "news2" …: "title|date|content" each, in key order.</summary>
    public override void SetData(IReadOnlyDictionary<string, string> table)
    {
        // Ordinal order compares character by character, so "news10" comes before "news2". Fields
        // after the second are joined again, so "T|D|a|b" gives title "T", date "D" and content
        // "a|b", and a lone "T" leaves date and content empty.
        var list = table.Where(kv => kv.Key.StartsWith("news", StringComparison.Ordinal)).OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => kv.Value.Split('|')).Select(f => new Announcement
            {
                title = f[0], date = f.Length > 1 ? f[1] : "", content = f.Length > 2 ? string.Join("|", f.Skip(2)) : "",
            }).ToList();
        // A table without news entries leaves the current list alone.
        if (list.Count > 0) SetAnnouncements(list);
    }

    public void SetAnnouncements(IReadOnlyList<Announcement> list)
    {
        // Stored before the checks, because a non-null value is what keeps OnStart from loading
        // the RuntimeData list over it.
        announcements = list;
        if (items != null) for (int i = items.Count - 1; i >= 0; i--) Node.Destroy(items[i]?.Node);
        items = new List<AnnouncementListItem>();
        if (container == null) { Log.Error("[AnnouncementDialog] SetAnnouncements: container cannot be found."); return; }
        ListViews.Clear(container, template?.Node);
        if (template == null) { Log.Error("[AnnouncementDialog] SetAnnouncements: template cannot be found."); return; }
        foreach (var a in list)
        {
            var item = Node.Clone(template.Node, container).GetComponent<AnnouncementListItem>()!;
            item.Node.SetActive(true);
            item.SetAnnouncement(a);
            items.Add(item);
        }
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 0f;
        else Log.Warning("[AnnouncementDialog] SetAnnouncements: scroll rect cannot be found.");
    }
}

/// <summary>The list-clearing rule of every list view: the template child is hidden, every other child destroyed.</summary>
public static class ListViews
{
    public static void Clear(Node container, Node? template)
    {
        // Runs from last to first, so removing a child cannot shift the indexes still to be
        // visited. A null template matches no child, so the container is then emptied completely.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i);
            if (child == template) child.SetActive(false);
            else Node.Destroy(child);
        }
    }
}
