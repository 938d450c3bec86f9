using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The lifetime statistics: best score, best combo, longest survival, total kills and the kills of each
/// sentry kind. A value never reached shows a dash.</summary>
public class Stat : Behaviour
{
    public Label? scoreLbl, comboLbl, timeLbl, killedLbl;
    public Node? killCountList;
    public KillCountListItem? listItemTemplate;

    protected override void OnStart()
    {
        InitStat();
        InitkillCount();
    }

    public void InitStat()
    {
        if (scoreLbl != null) scoreLbl.Text = Count(Prefs.GetInt(Constant.PrefKeys.Highscore, -1));
        if (comboLbl != null) comboLbl.Text = Count(Prefs.GetInt(Constant.PrefKeys.MaxCombo, -1));
        if (timeLbl != null) timeLbl.Text = Survival(Prefs.GetFloat(Constant.PrefKeys.Survived, -1f));
        if (killedLbl != null) killedLbl.Text = Count(Prefs.GetInt(Constant.PrefKeys.TotalKilled, -1));
    }

    public static string Count(int value) => value < 0 ? "-" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whole minutes (past 59 too), seconds and milliseconds: 125.5 s is "02:05.500".</summary>
    public static string Survival(float seconds)
    {
        if (seconds < 0) return "- : - : -";
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format("{0:D2}:{1:D2}.{2:D3}", (int)t.TotalMinutes, t.Seconds, t.Milliseconds);
    }

    public void InitkillCount()
    {
        if (killCountList == null || listItemTemplate == null)
        {
            Log.Error("[Stat] InitkillCount: kill list or its template cannot be found.");
            return;
        }
        ListViews.Clear(killCountList, listItemTemplate.Node);
        foreach (var sentry in ResourceLibrary.instance?.sentries?.sentries ?? [])
        {
            if (sentry == null) continue;
            var item = Node.Clone(listItemTemplate.Node, killCountList).GetComponent<KillCountListItem>()!;
            item.Node.Name = "Kills" + sentry.id;
            Pictures.Show(item.avatar, new Picture(sentry.icon));
            if (item.label != null) item.label.Text = Prefs.GetInt(Constant.PrefKeys.Of(Constant.PrefKeys.KillCount, sentry.id)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (item.nameLbl != null) item.nameLbl.Text = UiText.Get(sentry.name);
            item.Node.SetActive(true);
        }
    }
}

/// <summary>One sentry kind in the kill list: its picture, its name and how many the player destroyed.</summary>
public class KillCountListItem : Behaviour
{
    public Glyph? avatar;
    public Label? label, nameLbl;
}
