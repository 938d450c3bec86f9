/*
 * Checks the library's link between loaded content and stored preferences: formations, equipped
 * items, the selected character, input controllers, id lists, material holdings and language.
 * Tests of single properties start a library without content and fill its collections by hand;
 * those about its start set preferences and services first, since CreateLibrary already runs the
 * first frame. The language tests replace the localization with a fake and raise its change event
 * to see which server lists are requested. The last ones cover registration order, duplicate
 * libraries, icons and sentry templates.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Data;

public class ResourceLibraryTests : DataTest
{
    /// <summary>Character 1 has two slots and a third from level 2; items 1 to 4.</summary>
    private ResourceLibrary LibraryWithContent(int characterLevel = 1)
    {
        var library = CreateLibrary();
        library.players = new PlayerCollection
        {
            players =
            [
                new PlayerData { id = 1, level = characterLevel, _skillSlots = 2, levelInfo = [new UpgradeInfo { key = "slot", value = "+1", level = 2 }] },
                new PlayerData { id = 2, _skillSlots = 1 },
                null,
            ],
        };
        // Items 1 to 4 are owned, item 5 is not.
        library.items = new ItemCollection { items = [.. Enumerable.Range(1, 5).Select(i => (ItemData?)new ItemData { id = i, unlocked = i <= 4 }), null] };
        return library;
    }

    /// <summary>
    /// Replaces the whole stored list with one formation, which is then the selected one because no
    /// other position is stored. Without item ids the formation is stored with an empty list.
    /// </summary>
    private static void StoreFormation(int characterId, params int[] itemIds) =>
        Prefs.SetString(Constant.PrefKeys.Formations,
            JsonRecords.ToJson(new Formations([new Formation { characterId = characterId, itemIds = [.. itemIds] }])));

    /// <summary>
    /// The result has as many places as the character has skill slots: 2 at level 1, 3 at level 2.
    /// Surplus ids are cut, and missing ones leave null. Ids that are -1, unknown (9) or not
    /// unlocked (5) leave their own place empty and do not move later items forward, so 9, 1 gives
    /// null, 1.
    /// </summary>
    public static TheoryData<int, int[], int?[]> SlotCases => new()
    {
        // character level, stored item ids, equipped item ids by slot (null = empty)
        { 1, new[] { 1 }, new int?[] { 1, null } },
        { 1, new[] { 1, 2, 3 }, new int?[] { 1, 2 } },
        { 1, new[] { -1, 2 }, new int?[] { null, 2 } },
        { 1, new[] { 9, 1 }, new int?[] { null, 1 } },
        { 1, new int[0], new int?[] { null, null } },
        { 2, new[] { 1, 2, 3 }, new int?[] { 1, 2, 3 } },
        { 2, new[] { 4 }, new int?[] { 4, null, null } },
        { 1, new[] { 5, 1 }, new int?[] { null, 1 } },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void Equipped_items_have_one_slot_per_skill_slot(int level, int[] stored, int?[] expected)
    {
        var library = LibraryWithContent(level);
        StoreFormation(1, stored);

        var equipped = library.equippedItems;

        Assert.Equal(expected, equipped.Select(i => i?.id));
    }

    [Fact]
    public void Writing_equipped_items_stores_the_ids_with_minus_one_for_empty_slots_and_saves()
    {
        var library = LibraryWithContent();
        StoreFormation(1, 1, 2);
        // Only a rise is checked below, because the write goes to two places, the ItemIds text and
        // the selected formation, and the number of saves for that is left open.
        int saves = Store.SaveCount;

        library.equippedItems = [library.items!.Get(3), null];

        Assert.Equal("3, -1", Prefs.GetString(Constant.PrefKeys.ItemIds));
        Assert.Equal([3, -1], library.selectedFormation!.itemIds);
        Assert.True(Store.SaveCount > saves);
    }

    [Fact]
    public void Writing_the_character_selects_it_in_the_formation()
    {
        var library = LibraryWithContent();
        StoreFormation(1, 1);

        library.player = library.players!.Get(2);

        Assert.Equal(2, Prefs.GetInt(Constant.PrefKeys.PlayerId));
        Assert.Equal(2, library.player!.id);
        // Changing the character keeps the formation's items: it still holds item 1 after the
        // switch from character 1 to 2.
        Assert.Equal([1], library.selectedFormation!.itemIds);
    }

    public static TheoryData<int, string> PlayerErrors => new()
    {
        // which library state, the error
        { 0, "Fatal error, player collection is null" },
        { 1, "No players could be found in the collection." },
        { 2, "Cannot find player with id: 9" },
    };

    [Theory]
    [MemberData(nameof(PlayerErrors))]
    public void Reading_the_character_without_one_logs_why(int state, string error)
    {
        var library = LibraryWithContent();
        // State 2 changes nothing, so the collection has entries but none with the stored
        // character id 9.
        if (state == 0) library.players = null;
        if (state == 1) library.players = new PlayerCollection { players = [] };
        StoreFormation(9);

        Assert.Null(library.player);
        Assert.Contains(error, Logs.Errors);
    }

    [Fact]
    public void Formations_default_to_none_and_round_trip()
    {
        var library = CreateLibrary();
        Assert.Empty(library.formations);
        int saves = Store.SaveCount;

        library.formations = [new Formation { characterId = 3, itemIds = [1, -1] }];
        // The setter writes the formations without saving; SaveFormations writes and saves,
        // exactly once.
        Assert.Equal(saves, Store.SaveCount);
        library.SaveFormations([new Formation { characterId = 2 }, new Formation { characterId = 1 }]);

        Assert.Equal(saves + 1, Store.SaveCount);
        Assert.Equal([2, 1], library.formations.Select(f => f.characterId));
        // formationId is a position counted from 0, not a character id: in the list 2, 1 position
        // 1 holds character 1.
        library.formationId = 1;
        Assert.Equal(1, library.selectedFormation!.characterId);
    }

    /// <summary>
    /// Each cause has its own error: no collection, no controllers, a negative position, a position
    /// past the end. With two controllers the valid positions are 0 and 1, so 2 is already out, and
    /// with nothing stored position 0 is used.
    /// </summary>
    public static TheoryData<int, int?, string?> InputCases => new()
    {
        // controllers held (-1 = no collection), stored INPUT_ID (null = none), error
        { -1, null, "Fatal error, input collection is null" },
        { 0, null, "No any input controllers inside the collection." },
        { 2, -1, "Unexpected input controller id: -1" },
        { 2, 2, "Out of index exception, id 2 cannot be found" },
        { 2, null, null },
        { 2, 1, null },
    };

    [Theory]
    [MemberData(nameof(InputCases))]
    public void Input_is_the_controller_at_the_stored_position(int held, int? stored, string? error)
    {
        var library = CreateLibrary();
        var controllers = Enumerable.Range(0, Math.Max(0, held)).Select(i => (Node?)Node.CreateTemplate($"input{i}")).ToArray();
        library.inputs = held < 0 ? null : new InputCollection { inputs = controllers };
        if (stored is { } id) Prefs.SetInt(Constant.PrefKeys.InputId, id);

        var input = library.input;

        if (error != null)
        {
            Assert.Null(input);
            Assert.Contains(error, Logs.Errors);
        }
        else
        {
            Assert.Same(controllers[stored ?? 0], input);
        }
    }

    [Fact]
    public void Id_lists_are_written_with_the_list_separator_and_saved()
    {
        // Each setter saves once, which makes two for the two lists. A list not written before, as
        // unlockedPlayerIds here, reads as empty and not as null.
        int saves = Store.SaveCount;

        ResourceLibrary.unlockedItemIds = [3, 12, -1];
        ResourceLibrary.readMailIds = ["m1", "m2"];

        Assert.Equal("3, 12, -1", Prefs.GetString(Constant.PrefKeys.UnlockedItemIds));
        Assert.Equal([3, 12, -1], ResourceLibrary.unlockedItemIds);
        Assert.Equal(["m1", "m2"], ResourceLibrary.readMailIds);
        Assert.Empty(ResourceLibrary.unlockedPlayerIds);
        Assert.Equal(saves + 2, Store.SaveCount);
    }

    public static TheoryData<int[], int[], int> MaterialCases => new()
    {
        // amounts added in turn, expected stored amount after each, and the material's id
        { new[] { 3 }, new[] { 3 }, 2 },
        { new[] { 3, -5 }, new[] { 3, -2 }, 2 },
        { new[] { -1 }, new[] { -1 }, 4 },
        { new[] { 2, 2, -4 }, new[] { 2, 4, 0 }, 4 },
    };

    /// <summary>
    /// The amount is a signed change and the total may go below zero: 3 and then -5 leaves -2. The
    /// stored holding and the amount on the material entry must agree after each step.
    /// </summary>
    [Theory]
    [MemberData(nameof(MaterialCases))]
    public void Material_holdings_change_by_the_amount_without_a_lower_bound(int[] added, int[] expected, int id)
    {
        var library = CreateLibrary();
        library.materials = new UpgradeMaterialCollection { materials = [new UpgradeMaterial { id = 2 }, new UpgradeMaterial { id = 4 }] };

        for (int i = 0; i < added.Length; i++)
        {
            UpgradeMaterial.GetMaterial(id, added[i]);
            Assert.Equal(expected[i], ResourceLibrary.GetMaterialAmount(id));
            Assert.Equal(expected[i], library.materials.Get(id)!.amount);
        }
        // The id is recorded once however many changes were made, and also when the only change
        // was a loss of 1.
        Assert.Equal([id], ResourceLibrary.gotMaterialIds);
    }

    [Fact]
    public void Material_rewards_and_recipes_reach_the_holdings()
    {
        var library = CreateLibrary();
        library.materials = new UpgradeMaterialCollection { materials = [new UpgradeMaterial { id = 1 }] };

        new RewardPackage { type = RewardTypes.MATERIAL, targetId = 1, amount = 5 }.Redeem();
        new UpgradeRecipeItem { type = UpgradeRecipeItemTypes.MATERIAL, materialId = 1, amount = 2 }.Consume();
        // No material has id 99, so the call stores no amount and records no id. The reward of 5
        // and the recipe's 2 leave 3 of material 1.
        UpgradeMaterial.GetMaterial(99, 10);

        Assert.Equal(3, ResourceLibrary.GetMaterialAmount(1));
        Assert.Equal(0, ResourceLibrary.GetMaterialAmount(99));
        Assert.Equal([1], ResourceLibrary.gotMaterialIds);
    }

    [Fact]
    public void Start_marks_the_stored_characters_unlocked()
    {
        // Stored before the library exists, because the unlocked marks are set in its start. Id 7
        // has no entry in the collection and is passed over, and All leaves out the null slot, so
        // two values remain.
        Prefs.SetString(Constant.PrefKeys.UnlockedPlayerIds, "2, 7");
        var source = new MemoryAssetSource().Set(ResourceLibrary.PlayerBundle, ResourceLibrary.PlayerAsset,
            """{"players":[{"id":1},{"id":2},null]}""");

        var library = CreateLibrary(source);

        Assert.Equal([false, true], library.players!.All().Select(p => p.unlocked));
    }

    /// <summary>
    /// Localization with simple answers whose changes are raised by the test. It raises the event
    /// on each set, even when the value is the same, so a test can count how often the library
    /// reacts.
    /// </summary>
    private sealed class FakeLocalization : ILocalization
    {
        public readonly List<string> Changes = new();
        public string DefaultKey = "JP";
        private string _language = "";
        private LocaleDictionary? _dict;
        public event Action<string>? onLanguageChanged;
        public string GetDefaultLanguageKey() => DefaultKey;

        public LocaleDictionary? localeDict
        {
            get => _dict;
            // A new dictionary raises the language event too, with the language current at that
            // time, which is empty before one is chosen.
            set { _dict = value; Changes.Add("dict"); onLanguageChanged?.Invoke(_language); }
        }

        public string language
        {
            get => _language;
            set { _language = value; Changes.Add(value); onLanguageChanged?.Invoke(value); }
        }

        public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>>? dictionary => null;
        public IReadOnlyList<string> languages => _dict?.langs ?? [];
        public string GetString(string key, string language, object?[]? args) => key;
    }

    private const string Table = "key,EN,KR\nname,English,한국어\n";

    /// <summary>
    /// Without an account the default key wins over a stored language and is written back, so KR
    /// becomes JP. With an account the stored one is kept; if there is none, EN is chosen, not the
    /// default JP, and nothing is stored. JP is chosen even though the table has only EN and KR.
    /// </summary>
    public static TheoryData<bool, string?, string, string> LanguageCases => new()
    {
        // account exists, stored LANG, stored LANG afterwards, language chosen
        { false, null, "JP", "JP" },
        { false, "KR", "JP", "JP" },
        { true, "KR", "KR", "KR" },
        { true, null, "", "EN" },
    };

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void Start_chooses_the_language(bool account, string? stored, string storedAfter, string chosen)
    {
        var locale = new FakeLocalization();
        GameServices.Set<ILocalization>(locale);
        if (account) Prefs.SetString(Constant.PrefKeys.Username, "Pilot");
        if (stored != null) Prefs.SetString(Constant.PrefKeys.Language, stored);

        var library = CreateLibrary(new MemoryAssetSource().Set(ResourceLibrary.DictionaryBundle, ResourceLibrary.DictionaryAsset, Table));

        Assert.Equal(storedAfter, Prefs.GetString(Constant.PrefKeys.Language));
        Assert.Same(library.dictionary, locale.localeDict);
        Assert.Equal(chosen, locale.language);
    }

    private sealed class InfoRecord : IInfoRecord
    {
        public object? Announcements;
        public StageResponse? Stages => null;
        public System.Collections.IList? Gachapons => null;
        public void StoreAnnouncements(object? list) => Announcements = list;
    }

    [Fact]
    public void A_changed_language_requests_the_lists_again_and_refreshes_the_announcements()
    {
        var locale = new FakeLocalization();
        GameServices.Set<ILocalization>(locale);
        var requests = new List<string>();
        var fresh = new List<string> { "news" };
        var server = InstallServerRequests();
        server.Mails = (ok, _) => requests.Add("mails");
        server.Announcements = (ok, _) => { requests.Add("announcements"); ok(fresh); };
        server.Catalog = (ok, _) => requests.Add("catalog");
        var library = CreateLibrary();
        var data = CreateRuntimeData();
        var info = new InfoRecord();
        data.infoResponse = info;
        Bundles.Source = new MemoryAssetSource();
        // Loading comes before the change and reads from a source that holds nothing, so missing
        // assets must not stop the routine from ending.
        RunToEnd(library.LoadAssets());
        requests.Clear();

        locale.language = "KR";
        // The same value again still raises the event in the fake, so the three requests are
        // expected twice, in the same order.
        locale.language = "KR";

        Assert.Equal(["mails", "announcements", "catalog", "mails", "announcements", "catalog"], requests);
        Assert.Same(fresh, info.Announcements);
    }

    [Fact]
    public void Loading_again_subscribes_to_the_language_once()
    {
        var locale = new FakeLocalization();
        GameServices.Set<ILocalization>(locale);
        int mails = 0;
        InstallServerRequests().Mails = (_, _) => mails++;
        var library = CreateLibrary();
        Bundles.Source = new MemoryAssetSource();

        RunToEnd(library.LoadAssets());
        RunToEnd(library.LoadAssets());
        locale.language = "EN";

        // The counter runs from before both loads, so 1 also shows that loading itself asks for no
        // mails; a second subscription would give 2.
        Assert.Equal(1, mails);
    }

    [Fact]
    public void A_destroyed_library_no_longer_answers_language_changes()
    {
        var locale = new FakeLocalization();
        GameServices.Set<ILocalization>(locale);
        int mails = 0;
        InstallServerRequests().Mails = (_, _) => mails++;
        var library = CreateLibrary();
        Bundles.Source = new MemoryAssetSource();
        RunToEnd(library.LoadAssets());

        Node.Destroy(library.Node);
        // A frame runs between the destruction and the change, so the library is gone when the
        // event is raised; one left subscribed would count a mail request.
        Step();
        locale.language = "EN";

        Assert.Equal(0, mails);
        Assert.Null(ResourceLibrary.instance);
    }

    [Fact]
    public void Library_registers_its_loading_routine_before_the_runtime_data()
    {
        var library = CreateLibrary();
        CreateRuntimeData();

        var routines = Bundles.onAssetLoaded;

        Assert.Equal(2, routines.Count);
        // Target is the object a routine is bound to, which shows whose routine sits at each
        // place; the library is created first and comes first.
        Assert.Same(library, routines[0].Target);
        Assert.IsType<RuntimeData>(routines[1].Target);
    }

    [Fact]
    public void A_second_library_destroys_itself_and_the_first_survives_a_scene_change()
    {
        var first = CreateLibrary();
        var second = new Node("ResourceLibrary").AddComponent<ResourceLibrary>();
        Step();

        Assert.True(second.IsDuplicate);
        Assert.Same(first, ResourceLibrary.instance);
        Engine.Scenes.Load("Test");
        Assert.Same(first, ResourceLibrary.instance);
        Assert.False(first.IsDestroyed);
    }

    [Theory]
    [InlineData(CommodityTypes.Money, "icon_money")]
    [InlineData(CommodityTypes.Diamond, "icon_diamond")]
    [InlineData(CommodityTypes.Ads, "icon_ads")]
    [InlineData(CommodityTypes.Cash, null)]
    public void Currency_icons_by_type(CommodityTypes type, string? icon) =>
        Assert.Equal(icon, CreateLibrary().GetCommodityTypeIcon(type));

    [Fact]
    public void Templates_are_built_once_per_entry_by_the_installed_builder()
    {
        var sentry = new SentryData { id = 4, kind = SentryKinds.Laser };
        // The null from a missing builder is not kept: once a builder is installed the same entry
        // gets its template. After that the built node is kept, so three reads build once.
        Assert.Null(sentry.template);
        Assert.Contains("[TemplateFactory] Create: no template builder for sentry 4.", Logs.Warnings);

        int built = 0;
        GameServices.Templates.Sentry = s => { built++; return Node.CreateTemplate($"Sentry{s.id}"); };

        Assert.Equal("Sentry4", sentry.template!.Name);
        Assert.Same(sentry.template, sentry.template);
        Assert.Equal(1, built);
    }
}
