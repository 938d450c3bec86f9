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
    public static string? RemainingText(long end, long now)
    {
        long left = end - now;
        if (left <= 0) return null;
        if (left >= 86400) return UiText.Get("lbl_time_left_dh", left / 86400, left / 3600 % 24);
        if (left >= 3600) return UiText.Get("lbl_time_left_hm", left / 3600, left / 60 % 60);
        return UiText.Get("lbl_time_left_m", Math.Max(1, (left + 59) / 60));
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
