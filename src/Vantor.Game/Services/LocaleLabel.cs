using Vantor.Game.Battle;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// Binds the text label on its node (a UI <see cref="Label"/> or a battle <see cref="HudLabel"/>) to a key: the
/// text is looked up when the label is enabled and again on every language change, from the label's creation to
/// its destruction. Labels draw with the language's face, which the localisation switches with the language.
/// </summary>
public sealed class LocaleLabel : Behaviour
{
    public string key = "";
    /// <summary>The lookup's values; null for none.</summary>
    public object?[]? args;

    [CloneIgnore] private Label? _label;
    [CloneIgnore] private HudLabel? _hud;
    [CloneIgnore] private Action<string>? _subscription;
    [CloneIgnore] private Data.ILocalization? _source;

    /// <summary>The UI label on the same node, found when first needed.</summary>
    public Label? label => _label ??= Node.GetComponent<Label>();

    /// <summary>Stores the key and values; the text follows at the next enabling or language change.</summary>
    public void SetText(string key, params object?[]? args)
    {
        this.key = key ?? "";
        this.args = args;
    }

    /// <summary>The text as the label shows it now.</summary>
    public string Text => label?.Text ?? (_hud ??= Node.GetComponent<HudLabel>())?.text ?? "";

    protected override void OnCreate()
    {
        _subscription = _ => { if (IsActiveAndEnabled) Refresh(); };
        _source = GameServices.Localization;
        _source.onLanguageChanged += _subscription;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (_source != null) _source.onLanguageChanged -= _subscription;
        _source = null;
        _subscription = null;
    }

    /// <summary>Looks the text up now; a label without a key yet has nothing to show.</summary>
    public void Refresh()
    {
        if (string.IsNullOrEmpty(key)) return;
        var text = Locale.GetString(key, args ?? []);
        // Values (names, numbers) may bring characters the table's texts do not have.
        if (args is { Length: > 0 } && Engine.Current.Services.Get<FontLibrary>() is { } fonts)
            fonts.Prepare(Engine.Current.Ui.Language, [text], FontLibrary.LabelBaseSize);
        if (label != null) { label.Text = text; return; }
        _hud ??= Node.GetComponent<HudLabel>();
        if (_hud != null) { _hud.text = text; return; }
        Log.Warning($"[LocaleLabel] Refresh: '{Node.Name}' has no text label for {key}.");
    }
}
