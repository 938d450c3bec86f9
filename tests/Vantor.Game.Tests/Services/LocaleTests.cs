/*
 * Covers text lookup by key and language, the building of the lookup table, and the labels and
 * fonts that follow a language change. Most tests call Install, which registers a new
 * LocaleService with a small table, and then read through the static Locale class, which answers
 * from the registered service. Problems are expected as logged errors with the key shown as the
 * text, so many tests compare the whole error log and clear it first. The label tests need Install
 * before a label is made, and then check that a change reaches the labels.
 */
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class LocaleTests : DataTest
{
    /// <summary>
    /// Each row serves a case: lbl_pct has doubled braces that formatting must reduce to single
    /// ones, and lbl_half has an empty JP cell, which is a missing translation rather than a
    /// missing language.
    /// </summary>
    private static LocaleDictionary Table() => LocaleTable.Parse(
        "key,EN,JP\n" +
        "name,English,日本語\n" +
        "lbl_start,START,スタート\n" +
        "lbl_version,Version {0},バージョン {0}\n" +
        "lbl_pct,{0:F02} {{%}},{0:F02}\n" +
        "lbl_half,Half,\n", "t.csv");

    /// <summary>
    /// Registers the service first, then sets the table and the language, so both setters run on
    /// the service that Locale already reads.
    /// </summary>
    private static LocaleService Install(string language = "EN")
    {
        var locale = new LocaleService();
        GameServices.Set<ILocalization>(locale);
        locale.localeDict = Table();
        locale.language = language;
        return locale;
    }

    /// <summary>
    /// With 12.345, {0:F02} gives 12.35 and {{%}} becomes {%}. An empty cell shows the key without
    /// an error, while an unknown key or language shows the key and logs one. If the values do not
    /// fit, the unformatted text is shown, not the key.
    /// </summary>
    public static TheoryData<string, string, object?[], string, string?> Lookups => new()
    {
        // key, language, values, shown, error logged
        { "lbl_start", "JP", [], "スタート", null },
        { "lbl_version", "EN", ["1.4.2"], "Version 1.4.2", null },
        { "lbl_pct", "EN", [12.345], "12.35 {%}", null },
        { "lbl_missing", "EN", [], "lbl_missing", "[Locale] Key lbl_missing does not exist in the dictionary." },
        { "", "EN", [], "", "[Locale] Key  does not exist in the dictionary." },
        { "lbl_half", "JP", [], "lbl_half", null },
        { "lbl_start", "KR", [], "lbl_start", "[Locale] Language KR does not exist in key lbl_start" },
        { "lbl_start", "", [], "lbl_start", "[Locale] Language  does not exist in key lbl_start" },
        { "lbl_version", "EN", [], "Version {0}", "[Locale] GetString: the EN text of lbl_version does not fit 0 values." },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_lookup_shows_the_translation_or_the_key(string key, string language, object?[] args, string shown, string? error)
    {
        Install(language);
        // Drops whatever the setup logged, so the exact comparison below judges the lookup alone.
        Logs.Clear();

        Assert.Equal(shown, Locale.GetString(key, args));
        Assert.Equal(error == null ? [] : [error], Logs.Errors);
    }

    [Fact]
    public void A_missing_key_looked_up_every_frame_is_logged_once_per_table()
    {
        var locale = Install();
        Logs.Clear();

        // Three lookups log one error; the new table resets that memory, so the fourth lookup logs
        // again and the total is two.
        for (int i = 0; i < 3; i++) Locale.GetString("lbl_missing");
        locale.localeDict = Table();
        Locale.GetString("lbl_missing");

        Assert.Equal(2, Logs.Errors.Count(e => e == "[Locale] Key lbl_missing does not exist in the dictionary."));
    }

    [Fact]
    public void A_single_text_value_is_formatted_in_not_taken_for_a_language()
    {
        Install("JP");

        // A lone string after the key is a value for {0}, so the text stays JP. Only a string
        // followed by an array names a language, which gives the EN text although JP is set.
        Assert.Equal("バージョン EN", Locale.GetString("lbl_version", "EN"));
        Assert.Equal("Version 2", Locale.GetString("lbl_version", "EN", [2]));
    }

    [Fact]
    public void Without_a_table_every_lookup_shows_its_key_and_no_language_is_offered()
    {
        // A service with no table: the lookup and the languages property log the same error once
        // each, hence two entries.
        GameServices.Set<ILocalization>(new LocaleService());

        Assert.Equal("lbl_start", Locale.GetString("lbl_start"));
        Assert.Empty(Locale.languages);
        Assert.Equal(["[Locale] Locale dictionary is not set.", "[Locale] Locale dictionary is not set."], Logs.Errors);
    }

    [Fact]
    public void A_table_without_languages_offers_none()
    {
        var locale = Install();
        // Has a key and a row but no langs, so the row's value belongs to no language and the
        // lookup falls back to the key.
        locale.localeDict = new LocaleDictionary { keys = ["a"], content = [new LocaleValues { target = ["x"] }] };
        Logs.Clear();

        Assert.Empty(Locale.languages);
        Assert.Equal(["[Locale] Locale dictionary does not contains any language."], Logs.Errors);
        Assert.Equal("a", Locale.GetString("a"));
    }

    [Fact]
    public void Setting_the_table_or_the_language_raises_the_change_even_for_the_same_value()
    {
        var locale = Install("JP");
        var seen = new List<string>();
        // Subscribes after Install, so only the three assignments below are counted. Assigning the
        // table also passes the current language to the handler.
        Locale.onLanguageChanged += seen.Add;

        locale.language = "JP";
        locale.language = "JP";
        locale.localeDict = locale.localeDict;

        Assert.Equal(["JP", "JP", "JP"], seen);
    }

    [Fact]
    public void Building_the_lookup_keeps_the_first_of_a_repeated_key_and_short_rows_as_they_are()
    {
        // Row 2, counted from zero, repeats "a" and loses to row 0. Row 1 has no JP value, so "b"
        // gets no JP entry. Key "c" has no content row and is left out without an error.
        var table = LocaleService.Build(new LocaleDictionary
        {
            keys = ["a", "b", "a", "c"],
            langs = ["EN", "JP"],
            content = [new() { target = ["x", "エックス"] }, new() { target = ["y"] }, new() { target = ["z", "ゼット"] }],
        });

        Assert.Equal(["a", "b"], table.Keys.Order());
        Assert.Equal("エックス", table["a"]["JP"]);
        Assert.False(table["b"].ContainsKey("JP"));
        Assert.Equal(["[Locale] Build: key a is repeated at row 2; the first row is kept."], Logs.Errors);
    }

    private static (LocaleLabel bound, Label label) UiLabel(string key, params object?[] args)
    {
        var node = new Node($"Label {key}");
        node.AddComponent<UiRect>();
        var label = node.AddComponent<Label>();
        var bound = node.AddComponent<LocaleLabel>();
        bound.SetText(key, args);
        // Fills the label at once, so a caller can read its text or font without stepping a frame.
        bound.Refresh();
        return (bound, label);
    }

    [Fact]
    public void A_language_change_refreshes_every_label_ui_and_hud_alike()
    {
        var locale = Install("EN");
        var (_, start) = UiLabel("lbl_start");
        var (_, version) = UiLabel("lbl_version", "3.1");
        var hudNode = new Node("Hud");
        var hud = hudNode.AddComponent<HudLabel>();
        hudNode.AddComponent<LocaleLabel>().SetText("lbl_start");
        Step();

        // No frame is stepped after this, so the labels must be refreshed within the assignment
        // itself.
        locale.language = "JP";

        Assert.Equal(["スタート", "バージョン 3.1", "スタート"], new[] { start.Text, version.Text, hud.text });
    }

    [Fact]
    public void A_disabled_label_catches_up_when_enabled_and_a_destroyed_one_is_let_go()
    {
        var locale = Install("EN");
        var (bound, label) = UiLabel("lbl_start");
        var (gone, _) = UiLabel("name");
        Step();
        bound.Enabled = false;
        // The frame after Destroy lets the removal finish before the language changes; a change
        // that still reached the destroyed label could show up as a warning.
        Node.Destroy(gone.Node);
        Step();

        locale.language = "JP";
        Assert.Equal("START", label.Text);
        // Enabling alone must bring the text up to date, as no frame follows.
        bound.Enabled = true;

        Assert.Equal("スタート", label.Text);
        Assert.Empty(Logs.Warnings);
    }

    private FontLibrary InstallFonts()
    {
        // Five levels up from the build output folder (framework, configuration, bin, project,
        // tests) lies the root that holds content/fonts.
        var fonts = FontLibrary.FromDirectory(new NullGraphics(), Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "fonts"));
        Engine.Services.Set(fonts);
        return fonts;
    }

    [Fact]
    public void A_language_change_points_the_labels_at_that_languages_face_with_its_texts_loaded_in_one_go()
    {
        var fonts = InstallFonts();
        var locale = Install("EN");
        var (_, start) = UiLabel("lbl_start");
        var (_, version) = UiLabel("lbl_version", "3.1");
        var before = start.ResolvedFont;

        locale.language = "JP";
        var face = start.ResolvedFont;
        // Counted after the first label has its JP face. The second label and FontFor must then
        // add no load, which shows that the texts of both labels were covered together.
        int loads = fonts.LoadCount;

        Assert.Equal("JP", UiFonts.Language);
        Assert.NotEqual(before, face);
        Assert.Equal(face, version.ResolvedFont);
        Assert.Equal(face, fonts.FontFor("JP"));
        Assert.Equal(loads, fonts.LoadCount);
    }

    [Fact]
    public void A_font_library_that_replaces_another_gets_the_language_texts_too()
    {
        InstallFonts();
        var locale = Install("JP");
        var (_, label) = UiLabel("lbl_start");
        // Resolves once against the first library, so the label already holds a face that the
        // replacement has to supersede.
        _ = label.ResolvedFont;

        var window = InstallFonts();   // the window's library replaces the headless one
        var face = label.ResolvedFont;

        Assert.Equal(window.FontFor("JP"), face);
        Assert.Equal(1, window.LoadCount);
    }
}
