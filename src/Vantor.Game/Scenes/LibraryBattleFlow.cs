using System.Globalization;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>
/// The battle flow with what the data layer already offers: texts from the library's translation table in the
/// current language, balances through the runtime data, chapter flags recomputed after a first clear. The
/// screens (dialogs, continue offer, result page, menu) stay as in <see cref="LoggingBattleFlow"/> until theirs
/// are in.
/// </summary>
public class LibraryBattleFlow : LoggingBattleFlow
{
    private Dictionary<string, int>? _index;
    private LocaleDictionary? _indexed;

    public override string Localize(string key, params object?[] args)
    {
        var text = Lookup(key);
        if (text == null) return base.Localize(key, args);
        if (args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Warning($"[Battle] Localize: the text of {key} does not take {args.Length} values.");
            return text;
        }
    }

    private string? Lookup(string key)
    {
        var dict = ResourceLibrary.instance?.dictionary;
        if (dict?.keys == null || dict.content == null || dict.langs == null) return null;
        if (!ReferenceEquals(dict, _indexed))
        {
            _index = new Dictionary<string, int>();
            for (int i = 0; i < dict.keys.Count; i++) _index.TryAdd(dict.keys[i], i);
            _indexed = dict;
        }
        if (!_index!.TryGetValue(key, out int row) || row >= dict.content.Count) return null;
        string language = GameServices.Localization.language;
        int col = dict.langs.IndexOf(language);
        if (col < 0) col = 0;
        var values = dict.content[row];
        return col < values.Count ? values[col] : null;
    }

    /// <summary>Dialogs take their fallback button at once instead of waiting for a player (unattended runs).</summary>
    public bool answerDialogs;

    /// <summary>Through the dialog controller: each button closes the dialog and then runs its step; a tap
    /// outside (or the back key) takes the fallback button. Without a dialog screen the fallback runs at once.</summary>
    public override void ShowDialog(BattleDialog dialog)
    {
        if (answerDialogs || dialog.buttons.Count == 0) { base.ShowDialog(dialog); return; }
        DialogTemplates.Install(ResourceLibrary.instance);
        var fallback = dialog.buttons[Math.Clamp(dialog.fallbackButton, 0, dialog.buttons.Count - 1)];
        var buttons = dialog.buttons.Select(b => new DialogButtonInfo(Localize(b.label), d => d.Close(b.onClosed))).ToArray();
        var info = new DialogInfo(dialog.title, dialog.text, d => d.Close(fallback.onClosed), buttons);
        var shown = DialogController.CreateDialog(info);
        if (shown == null) { base.ShowDialog(dialog); return; }
        shown.Popup();
    }

    public override int CurrentDiamond => RuntimeData.currentDiamond;
    public override void AddUsedDiamond(int amount) => RuntimeData.usedDiamond += amount;
    public override void AddDiamond(int amount) => RuntimeData.diamond += amount;
    public override void RecomputeChapterFlags() => RuntimeData.UpdateChapter(RuntimeData.instance?.chapter);
}
