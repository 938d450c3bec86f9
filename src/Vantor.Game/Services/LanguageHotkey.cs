using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// A live language switch from the keyboard (F8: the next language of the table) until the settings page and its
/// language dialog are in; the choice is stored like the dialog's.
/// </summary>
public sealed class LanguageHotkey : Behaviour
{
    public Key key = Key.F8;

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(key) || Locale.localeDict == null) return;
        var langs = Locale.languages;
        if (langs.Count == 0) return;
        int at = -1;
        for (int i = 0; i < langs.Count; i++) if (langs[i] == Locale.language) at = i;
        var next = langs[(at + 1) % langs.Count];
        Locale.language = next;
        Prefs.SetString(Constant.PrefKeys.Language, next);
        Log.Info($"[LanguageHotkey] Language {next}.");
    }
}
