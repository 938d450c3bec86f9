using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>A chapter or stage card: its button, the dim overlay over a card that cannot be opened, and the badge.</summary>
public abstract class BadgedItem : Behaviour
{
    public Button? button;
    public Image? overlay;
    public Node? tag;
    public Image? tagImg;
    public Label? tagLbl;
    public Color newTag = new(1f, 0.72f, 0.2f), clearTag = new(0.35f, 0.9f, 0.45f);

    protected void ShowBadge(string source, bool entered, bool cleared) =>
        StageBadge.Show(source, tag, tagImg, tagLbl, newTag, clearTag, entered, cleared);

    /// <summary>Pressable, or dimmed and not.</summary>
    protected void SetOpen(bool open)
    {
        if (button != null) button.Interactable = open;
        overlay?.Node.SetActive(!open);
    }
}

/// <summary>The "NEW" / "CLEAR" badge of a chapter or stage, and the checks that keep a broken entry out of play.</summary>
public static class StageBadge
{
    public const string New = "NEW", Clear = "CLEAR";

    /// <summary>Not entered: "NEW"; entered and cleared: "CLEAR"; entered but not cleared: hidden.</summary>
    public static void Show(string source, Node? tag, Image? tagImg, Label? tagLbl, Color newTag, Color clearTag, bool entered, bool cleared)
    {
        if (tag == null) { Log.Warning($"[{source}] SetBadge: tag cannot be found."); return; }
        bool shown = !entered || cleared;
        tag.SetActive(shown);
        if (!shown) return;
        if (tagImg != null) tagImg.Color = entered ? clearTag : newTag;
        else Log.Warning($"[{source}] SetBadge: tag image cannot be found.");
        if (tagLbl != null) tagLbl.Text = entered ? Clear : New;
        else Log.Warning($"[{source}] SetBadge: tag label cannot be found.");
    }

    /// <summary>"Until UTC+8 dd/MM HH:mm" of an instant in Unix seconds.</summary>
    public static string UntilText(long openTime)
    {
        var t = DateTimeOffset.FromUnixTimeSeconds(openTime).UtcDateTime.AddHours(8);
        return string.Format(CultureInfo.InvariantCulture, "Until UTC+8 {0:D2}/{1:D2} {2:D2}:{3:D2}", t.Day, t.Month, t.Hour, t.Minute);
    }

    /// <summary>The time left until <paramref name="end"/> as the player reads it: days and hours, hours and
    /// minutes, or minutes; null once it is over.</summary>
    public static string? RemainingText(long end, long now) => SpanText(end - now, "lbl_time_left_dh", "lbl_time_left_hm", "lbl_time_left_m");

    /// <summary>The time until a coming chapter opens, read like <see cref="RemainingText"/>.</summary>
    public static string? OpensText(long start, long now) => SpanText(start - now, "lbl_opens_in_dh", "lbl_opens_in_hm", "lbl_opens_in_m");

    private static string? SpanText(long left, string days, string hours, string minutes)
    {
        if (left <= 0) return null;
        if (left >= 86400) return UiText.Get(days, left / 86400, left / 3600 % 24);
        if (left >= 3600) return UiText.Get(hours, left / 3600, left / 60 % 60);
        return UiText.Get(minutes, Math.Max(1, (left + 59) / 60));
    }

    /// <summary>When a chapter opens: its earliest stage opening (an event's stages carry its start, its own
    /// <see cref="Chapter.openTime"/> is its end); 0 for a chapter open from the start.</summary>
    public static long ChapterStart(Chapter chapter) =>
        chapter.stages?.Where(s => s != null).Select(s => s.openTime).DefaultIfEmpty(0).Min() ?? 0;

    /// <summary>A timed chapter whose end has passed at <paramref name="now"/>.</summary>
    public static bool IsOver(Chapter chapter, long now) => chapter.openTime > 0 && chapter.openTime <= now;

    /// <summary>Why <paramref name="stage"/> of <paramref name="chapter"/> cannot be entered at
    /// <paramref name="now"/> (its chapter's time is over, or its own opening is still to come), to follow
    /// "stage ID" in a log line; null when it is open.</summary>
    public static string? Closed(Stage stage, Chapter? chapter, long now)
    {
        if (chapter != null && IsOver(chapter, now))
            return string.Format(CultureInfo.InvariantCulture, "belongs to chapter {0}, which ended at {1}", chapter.id, chapter.openTime);
        if (stage.openTime > now)
            return string.Format(CultureInfo.InvariantCulture, "opens at {0}", stage.openTime);
        return null;
    }

    /// <summary>Why a stage cannot be played (logged once by the caller), or null when it can: a map the content
    /// lacks, or no waves and no time limit to end it.</summary>
    public static string? Fault(Stage stage)
    {
        var maps = ResourceLibrary.instance?.maps;
        if (maps != null && maps.Get(stage.mapId) == null)
            return string.Format(CultureInfo.InvariantCulture, "stage {0} names map {1}, which the content lacks", stage.id, stage.mapId);
        bool hasWave = stage.waves?.Any(w => w != null) == true;
        if (!hasWave && !(stage.winOnTimesup && stage.timeLimit > 0))
            return string.Format(CultureInfo.InvariantCulture, "stage {0} has no waves and no time limit", stage.id);
        return null;
    }
}
