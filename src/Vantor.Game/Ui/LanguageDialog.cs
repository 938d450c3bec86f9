using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The dialog that lists the languages: one on/off choice per language of the table, each named in its own
/// language; switching one on changes the language at once (every label follows) and stores it.
/// </summary>
public class LanguageDialog : Dialog
{
    /// <summary>Where the choices are listed.</summary>
    public Node? container;
    /// <summary>The on/off control cloned once per language; its label shows the language's name.</summary>
    public Toggle? langTemplate;
    [CloneIgnore] public List<Toggle> langs = new();

    /// <summary>Builds the list (the settings page calls it before it pops the dialog up).</summary>
    public void Init()
    {
        ResetList();
        if (container == null)
        {
            Log.Error("[LanguageDialog] Init: container cannot be found.");
            return;
        }
        if (langTemplate == null)
        {
            Log.Error("[LanguageDialog] Init: template cannot be found.");
            return;
        }
        foreach (var lang in Locale.languages)
        {
            var choice = Node.Clone(langTemplate, container);
            var label = choice.Node.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.Text = Locale.GetString("name", lang, null);
            // Switched on before the handler is attached, so building the list changes nothing.
            choice.SetIsOnWithoutNotify(lang == Locale.language);
            choice.Node.SetActive(true);
            string chosen = lang;
            choice.OnValueChanged += on => { if (on) OnLanguageChange(chosen); };
            langs.Add(choice);
        }
    }

    public void ResetList()
    {
        for (int i = langs.Count - 1; i >= 0; i--) Node.Destroy(langs[i]?.Node);
        langs = new List<Toggle>();
        if (container == null)
        {
            Log.Error("[LanguageDialog] ResetList: container cannot be found.");
            return;
        }
        var children = container.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (langTemplate != null && child == langTemplate.Node) child.SetActive(false);
            else Node.Destroy(child);
        }
    }

    /// <summary>Opened without its list built (a tester's script, a shortcut): builds it first.</summary>
    public override void BeforePopup()
    {
        base.BeforePopup();
        if (langs.Count == 0) Init();
    }

    /// <summary>Bound to the dialog's close control: runs the dialog's cancel; without one it simply closes, so
    /// the dialog always has a way out.</summary>
    public void OnClose()
    {
        if (onCancel != null) onCancel(this);
        else Close();
    }

    public void OnLanguageChange(string lang)
    {
        Locale.language = lang;
        Prefs.SetString(Constant.PrefKeys.Language, lang);
        Prefs.Save();
    }
}
