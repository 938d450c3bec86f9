/*
 * Tests the language dialog against a locale service of its own, registered in GameServices before
 * the dialog is created. The constructor loads a small three-language table with JP selected and
 * records later language changes in _changes. Open builds and shows the dialog, then empties that
 * record, so a test sees just the changes it causes itself.
 */
using Vantor.Game.Data;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

public class LanguageDialogTests : UiTest
{
    private readonly LocaleService _locale = new();
    private readonly List<string> _changes = new();

    public LanguageDialogTests()
    {
        GameServices.Set<ILocalization>(_locale);
        // The columns after the key are the languages in list order, and the "name" row gives each
        // language's name in that language, which is the text the toggles show.
        _locale.localeDict = LocaleTable.Parse("key,EN,JP,KR\nname,English,日本語,한국어\nlbl_close,Close,閉じる,닫기\n", "t.csv");
        _locale.language = "JP";
        // Subscribed after JP is set, so this first choice is not recorded.
        _locale.onLanguageChanged += _changes.Add;
    }

    private LanguageDialog Open()
    {
        var d = DialogController.CreateDedicateDialog<LanguageDialog>(DialogIds.LANGUAGE)!;
        d.Init();
        d.Popup();
        Settle();
        // Drops whatever was raised while the dialog opened.
        _changes.Clear();
        return d;
    }

    [Fact]
    public void The_list_names_each_language_in_its_own_language_with_the_current_one_on_and_changes_nothing()
    {
        // Read before the dialog opens, so a write made during opening would show up in the
        // comparison below.
        var stored = Prefs.GetString(Constant.PrefKeys.Language, "");
        var d = Open();
        Assert.Equal(["English", "日本語", "한국어"], d.langs.Select(t => t.Node.GetComponentInChildren<Label>()!.Text));
        Assert.Equal([false, true, false], d.langs.Select(t => t.IsOn));
        Assert.Empty(_changes);
        Assert.Equal(stored, Prefs.GetString(Constant.PrefKeys.Language, ""));
    }

    [Fact]
    public void Choosing_a_language_switches_it_at_once_and_stores_it()
    {
        var d = Open();
        // Index 2 is KR. Turning it on also has to turn JP off, as one language is selected at a
        // time.
        d.langs[2].IsOn = true;
        Assert.Equal("KR", _locale.language);
        Assert.Equal(["KR"], _changes);
        Assert.Equal("KR", Prefs.GetString(Constant.PrefKeys.Language, ""));
        Assert.Equal([false, false, true], d.langs.Select(t => t.IsOn));
    }

    [Fact]
    public void Building_again_replaces_the_list_and_the_close_control_always_closes()
    {
        var d = Open();
        d.Init();
        Step();
        Assert.Equal(3, d.langs.Count);
        // Counts live, active children, so old rows left behind by the first Init would give six
        // and not three.
        Assert.Equal(3, d.container!.Children.Count(c => c.ActiveSelf && Node.IsAlive(c)));
        d.OnClose();
        Settle();
        Assert.False(Node.IsAlive(d));
    }
}
