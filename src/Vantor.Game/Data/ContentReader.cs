/*
 * Turns content JSON into records and collects what is wrong with it as text lines instead of
 * stopping at the first problem. Read deserializes one asset and then compares its keys with the
 * record's public fields by reflection. CheckOrder, ReadSentryValues and CheckKinds work on single
 * collections afterwards; the first repairs the order in place and the second fills in kindValues,
 * while CheckKinds only reports. CrossCheck needs the loaded library and the chapter and mission
 * files together, because it follows ids from one to another. The one piece of shared state is a
 * locked cache of field tables per type.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Game.Data;

/// <summary>
/// Reads content assets into records and checks them the way a content editor needs: every problem names the
/// file and the entry (by position and id). A misspelt key, an entry out of id order, a kind that does not
/// exist or an id that names nothing is reported; what can still be used is used.
/// </summary>
public static class ContentReader
{
    /// <summary>Reads a record; a malformed text gives null and one problem.</summary>
    public static T? Read<T>(string? text, string source, List<string> problems) where T : class
    {
        T value;
        try
        {
            // Only JsonReadException is turned into a problem line; other exceptions reach the
            // caller.
            value = JsonRecords.FromJson<T>(text, source);
        }
        catch (JsonReadException e)
        {
            problems.Add(e.Message);
            return null;
        }
        // The text is parsed a second time because the finished record no longer shows keys that
        // matched no field. Parse cannot take null, so this relies on FromJson having rejected a
        // null text by throwing.
        using (var doc = JsonDocument.Parse(text!, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
        {
            CheckKeys(doc.RootElement, typeof(T), "", source, problems);
        }
        // Unknown keys do not void the record: it is returned with the problems added.
        return value;
    }

    /// <summary>Checks that the entries are in ascending id order without repeats, and that empty slots only end
    /// the list where the list allows them; an unsorted list is sorted (empty slots last) so lookups work.</summary>
    public static void CheckOrder<T>(List<T?>? list, string source, string listName, bool emptySlotsAllowed, List<string> problems)
        where T : class, IContentEntry
    {
        if (list == null) return;
        bool sorted = true;
        bool seenEmpty = false;
        T? previous = null;
        int previousIndex = -1;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry == null)
            {
                if (!emptySlotsAllowed) problems.Add($"{source}: {listName}[{i}] is empty; this list has no empty slots.");
                // Set even where empty slots are forbidden, so that a later entry marks the list
                // unsorted and the rebuild below removes the hole.
                seenEmpty = true;
                continue;
            }
            if (seenEmpty)
            {
                // Without allowed empty slots the hole itself has already been reported, so the
                // entry after it adds no second line.
                if (emptySlotsAllowed) problems.Add($"{source}: {listName}[{i}] (id {entry.id}) comes after an empty slot; empty slots go last.");
                sorted = false;
            }
            if (previous != null)
            {
                // A repeat leaves the sorted flag alone, since sorting cannot separate equal ids;
                // both entries stay in the list. Only neighbours are compared, so ids 1, 5, 1 are
                // reported as out of order, not as a repeat.
                if (entry.id == previous.id)
                    problems.Add($"{source}: {listName}[{i}] (id {entry.id}) repeats the id of {listName}[{previousIndex}].");
                else if (entry.id < previous.id)
                {
                    problems.Add($"{source}: {listName}[{i}] (id {entry.id}) comes after id {previous.id}; ids must ascend.");
                    sorted = false;
                }
            }
            // The comparison goes on from the misplaced entry, which keeps one slip to one line:
            // for ids 1, 5, 2, 3 only the 2 is reported, because 3 follows 2 correctly.
            previous = entry;
            previousIndex = i;
        }
        if (!sorted)
        {
            // The list object is refilled rather than replaced, so the collection that owns it
            // sees the new order. With empty slots allowed, ids 4, null, 2 become 2, 4, null;
            // otherwise they become 2, 4. OrderBy is stable, so repeated ids keep their relative
            // order.
            var ordered = list.Where(e => e != null).OrderBy(e => e!.id).ToList();
            int empty = list.Count - ordered.Count;
            list.Clear();
            list.AddRange(ordered);
            if (emptySlotsAllowed) for (int i = 0; i < empty; i++) list.Add(null);
        }
    }

    /// <summary>Reads each sentry's kind values into their record; an unknown kind or misspelt value key is a
    /// problem.</summary>
    public static void ReadSentryValues(SentryCollection collection, string source, List<string> problems)
    {
        if (collection.sentries == null) return;
        for (int i = 0; i < collection.sentries.Count; i++)
        {
            var sentry = collection.sentries[i];
            if (sentry == null) continue;
            string entry = $"{source}: sentries[{i}] (id {sentry.id})";
            // The kind decides which record the raw values are read into, so they stay a
            // JsonElement until here. An unknown kind leaves kindValues untouched.
            var type = SentryKinds.ValuesType(sentry.kind);
            if (type == null)
            {
                problems.Add($"{entry}: kind \"{sentry.kind}\" is not one of {string.Join(", ", SentryKinds.All)}.");
                continue;
            }
            // Undefined is the state of a JsonElement that was never filled, as when the key is
            // missing; an explicit null is treated alike.
            if (sentry.values.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null)
            {
                // A kind without fields of its own, such as LaserSentry, may leave out "values"
                // without a problem.
                if (type.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0)
                    problems.Add($"{entry}: kind {sentry.kind} needs its \"values\".");
                // A default instance is stored even when the problem was reported, so kindValues
                // is set and its fields hold their initial values.
                sentry.kindValues = (SentryKindValues)Activator.CreateInstance(type)!;
                continue;
            }
            if (sentry.values.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{entry}: \"values\" must be an object.");
                continue;
            }
            try
            {
                sentry.kindValues = (SentryKindValues)JsonRecords.FromJson(type, sentry.values.GetRawText(), $"{entry}.values");
            }
            catch (JsonReadException e)
            {
                problems.Add(e.Message);
                continue;
            }
            // Read's key check stops at fields of type JsonElement, so the keys inside "values"
            // are checked here, once their type is known.
            CheckKeys(sentry.values, type, $"sentries[{i}] (id {sentry.id}).values", source, problems);
        }
    }

    /// <summary>Checks the kinds and enumerations of the item and skill lists.</summary>
    public static void CheckKinds(ItemCollection? items, SkillCollection? skills, string itemSource, string skillSource, List<string> problems)
    {
        if (items?.items != null)
        {
            for (int i = 0; i < items.items.Count; i++)
            {
                var item = items.items[i];
                if (item == null) continue;
                // The comparison is exact and case-sensitive. The item keeps its unknown kind;
                // nothing is changed here.
                if (!ItemKinds.All.Contains(item.kind))
                    problems.Add($"{itemSource}: items[{i}] (id {item.id}): kind \"{item.kind}\" is not one of {string.Join(", ", ItemKinds.All)}.");
            }
        }
        if (skills?.skills != null)
        {
            for (int i = 0; i < skills.skills.Count; i++)
            {
                var skill = skills.skills[i];
                if (skill == null) continue;
                string entry = $"{skillSource}: skills[{i}] (id {skill.id})";
                if (!SkillKinds.All.Contains(skill.kind))
                    problems.Add($"{entry}: kind \"{skill.kind}\" is not one of {string.Join(", ", SkillKinds.All)}.");
                // An enumeration field can hold a number that has no member, so the value has to
                // be checked after reading.
                if (!Enum.IsDefined(skill.type))
                    problems.Add($"{entry}: type {(int)skill.type} is not 0 (active) or 1 (passive).");
                if (skill.effects != null)
                {
                    for (int e = 0; e < skill.effects.Count; e++)
                    {
                        // The pattern does not match a null effect, so empty slots are passed
                        // over. The values 0, 1 and 2 pass; -1 and 3 are reported.
                        if (skill.effects[e] is { types: < 0 or > 2 } effect)
                            problems.Add($"{entry}.effects[{e}]: types {effect.types} is not 0 (assign), 1 (add) or 2 (multiply).");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Checks what the collections and files say about each other: the skills of items and characters, the
    /// materials and items of recipes and rewards, the maps and sentries of stages, the character and items of
    /// the starter set.
    /// </summary>
    public static List<string> CrossCheck(ResourceLibrary library, IEnumerable<(string source, IEnumerable<Chapter?>? chapters)> chapterFiles,
        IEnumerable<(string source, IEnumerable<MissionInfo?>? missions)> missionFiles)
    {
        var problems = new List<string>();
        // These lookups scan the collection instead of calling Get, which logs a miss in some
        // collections and depends on sorted ids. A collection missing from the library makes the
        // comparison false, so references into it are reported as not existing.
        bool HasSkill(int id) => library.skills?.All().Any(s => s.id == id) == true;
        bool HasItem(int id) => library.items?.All().Any(s => s.id == id) == true;
        bool HasPlayer(int id) => library.players?.All().Any(s => s.id == id) == true;
        bool HasMaterial(int id) => library.materials?.All().Any(s => s.id == id) == true;
        bool HasMap(int id) => library.maps?.All().Any(s => s.id == id) == true;
        bool HasSentry(int id) => library.sentries?.All().Any(s => s.id == id) == true;

        void CheckRecipe(string entry, List<UpgradeRecipe>? recipe)
        {
            if (recipe == null) return;
            for (int r = 0; r < recipe.Count; r++)
            {
                var items = recipe[r]?.items;
                if (items == null) continue;
                for (int k = 0; k < items.Count; k++)
                {
                    var part = items[k];
                    if (part == null) continue;
                    // Any type other than MATERIAL is looked up as an item; materialId holds the
                    // item id in that case.
                    bool ok = part.type == UpgradeRecipeItemTypes.MATERIAL ? HasMaterial(part.materialId) : HasItem(part.materialId);
                    if (!ok) problems.Add($"{entry}.recipe[{r}].items[{k}]: {part.type} {part.materialId} does not exist.");
                }
            }
        }

        void CheckRewards(string entry, IEnumerable<RewardPackage?>? rewards)
        {
            if (rewards == null) return;
            int i = 0;
            foreach (var reward in rewards)
            {
                if (reward != null)
                {
                    // Reward types without a case here pass unchecked, so a new type that points
                    // at an id needs its own line.
                    bool ok = reward.type switch
                    {
                        RewardTypes.MATERIAL => HasMaterial(reward.targetId),
                        RewardTypes.ITEM => HasItem(reward.targetId),
                        RewardTypes.CHARACTER => HasPlayer(reward.targetId),
                        _ => true,
                    };
                    if (!ok) problems.Add($"{entry}[{i}]: {reward.type} {reward.targetId} does not exist.");
                }
                // Empty slots are counted too, so the index in a message is the position in the
                // authored list.
                i++;
            }
        }

        void CheckValues(string entry, string list, List<UpgradeInfo>? infos)
        {
            if (infos == null) return;
            for (int i = 0; i < infos.Count; i++)
            {
                var info = infos[i];
                if (info == null) continue;
                // One leading operator is cut off before the number is parsed: "*1.5" is tested as
                // "1.5", and "12" is tested whole. An empty value has nothing to cut and is
                // reported, because it does not parse.
                string number = info.value.Length > 0 && Constant.operators.Contains(info.value[0]) ? info.value[1..] : info.value;
                if (!float.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _))
                    problems.Add($"{entry}.{list}[{i}]: value \"{info.value}\" of key \"{info.key}\" is not a number with an optional + - * / in front.");
            }
        }

        // These names only label the problem lines; no file is opened by them.
        const string playerFile = "playercollection";
        const string itemFile = "itemcollection";
        if (library.players?.players != null)
        {
            for (int i = 0; i < library.players.players.Count; i++)
            {
                var p = library.players.players[i];
                if (p == null) continue;
                string entry = $"{playerFile}: players[{i}] (id {p.id})";
                foreach (var skillId in p.skillIds ?? [])
                    if (!HasSkill(skillId)) problems.Add($"{entry}: skill {skillId} does not exist.");
                CheckValues(entry, "levelInfo", p.levelInfo);
                // Recipe entry n leads from level n to n+1, so maxLevel 3 needs exactly entries 0,
                // 1 and 2. A missing recipe counts as 0 entries and is right only for maxLevel 0.
                // Items below are not held to this count.
                if ((p.recipe?.Count ?? 0) != p.maxLevel)
                    problems.Add($"{entry}: has {p.recipe?.Count ?? 0} recipe entries for maxLevel {p.maxLevel}.");
                CheckRecipe(entry, p.recipe);
            }
        }
        if (library.items?.items != null)
        {
            for (int i = 0; i < library.items.items.Count; i++)
            {
                var item = library.items.items[i];
                if (item == null) continue;
                string entry = $"{itemFile}: items[{i}] (id {item.id})";
                if (!HasSkill(item.skillId)) problems.Add($"{entry}: skill {item.skillId} does not exist.");
                CheckValues(entry, "levelInfo", item.levelInfo);
                CheckRecipe(entry, item.recipe);
            }
        }
        if (library.config is { } config)
        {
            foreach (var c in config.newbieCharacters ?? [])
                if (c != null && !HasPlayer(c.id)) problems.Add($"GameConfig: newbieCharacters: character {c.id} does not exist.");
            foreach (var it in config.newbieItems ?? [])
                if (it != null && !HasItem(it.id)) problems.Add($"GameConfig: newbieItems: item {it.id} does not exist.");
            foreach (var m in config.newbieMaterials ?? [])
                if (m != null && !HasMaterial(m.id)) problems.Add($"GameConfig: newbieMaterials: material {m.id} does not exist.");
            foreach (var f in config.newbieFormations ?? [])
            {
                if (f == null) continue;
                if (!HasPlayer(f.characterId)) problems.Add($"GameConfig: newbieFormations: character {f.characterId} does not exist.");
                // An itemIds value of -1 is accepted without a lookup; any other id must be in the
                // item collection.
                foreach (var id in f.itemIds ?? [])
                    if (id != -1 && !HasItem(id)) problems.Add($"GameConfig: newbieFormations: item {id} does not exist.");
            }
        }
        // Maps a stage id to the place that first used it, across the chapter files. It must be
        // complete before the missions are checked below, because they look their stage up in it.
        var stageIds = new Dictionary<string, string>();
        foreach (var (source, chapters) in chapterFiles)
        {
            if (chapters == null) continue;
            foreach (var chapter in chapters)
            {
                if (chapter?.stages == null) continue;
                foreach (var stage in chapter.stages)
                {
                    if (stage == null) continue;
                    string entry = $"{source}: chapter {chapter.id}, stage {stage.id}";
                    // The first use stays recorded, so a third stage with the same id is also
                    // reported against the first.
                    if (stageIds.TryGetValue(stage.id, out var other))
                        problems.Add($"{entry}: stage id {stage.id} is also used in {other}.");
                    else stageIds[stage.id] = entry;
                    if (!HasMap(stage.mapId)) problems.Add($"{entry}: map {stage.mapId} does not exist.");
                    CheckValues(entry, "overrideInfos", stage.overrideInfos);
                    // A missing wave list, a null wave or a missing enemy list counts as having no
                    // enemies, and the checks go on with the rest of the stage.
                    var waves = stage.waves ?? [];
                    for (int w = 0; w < waves.Count; w++)
                    {
                        foreach (var set in waves[w]?.enemies ?? [])
                        {
                            if (set != null) CheckValues($"{entry}: waves[{w}] sentry {set.sentryId}", "overrideInfos", set.overrideInfos);
                            if (set != null && !HasSentry(set.sentryId))
                                problems.Add($"{entry}: waves[{w}]: sentry {set.sentryId} does not exist.");
                            // A pool item that is null yields a null package, which CheckRewards
                            // passes over while still counting its position.
                            foreach (var pool in set?.dropPools ?? [])
                                CheckRewards($"{entry}: waves[{w}] drop pool", pool?.poolItems?.Select(p => p?.package));
                        }
                    }
                    CheckRewards($"{entry}: clearRewards", stage.clearRewards);
                    CheckRewards($"{entry}: firstClearRewards", stage.firstClearRewards);
                    foreach (var mission in stage.submissions ?? [])
                        if (mission != null) CheckRewards($"{entry}: mission {mission.id} rewards", mission.rewards);
                }
            }
        }
        // Mission ids have a table of their own, so a mission may share its id with a stage. Only
        // the file is remembered, not the position.
        var missionIds = new Dictionary<string, string>();
        foreach (var (source, missions) in missionFiles)
        {
            if (missions == null) continue;
            foreach (var mission in missions)
            {
                if (mission == null) continue;
                string entry = $"{source}: mission {mission.id}";
                if (missionIds.TryGetValue(mission.id, out var other)) problems.Add($"{entry}: id is also used in {other}.");
                else missionIds[mission.id] = source;
                if (!Enum.IsDefined(mission.typeID)) problems.Add($"{entry}: typeID {(int)mission.typeID} is not a mission type.");
                CheckRewards($"{entry}: rewards", mission.rewards);
                // The empty default stands for a mission that names no stage; only a non-empty id
                // has to be among the stages collected above.
                string stageId = mission.GetKey("stageId", "");
                if (stageId.Length > 0 && !stageIds.ContainsKey(stageId))
                    problems.Add($"{entry}: stage {stageId} does not exist.");
            }
        }
        return problems;
    }

    // ---- keys ----

    private static void CheckKeys(JsonElement element, Type type, string path, string source, List<string> problems)
    {
        // A nullable value type is unwrapped first, so the checks below see the type inside it.
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Numbers, strings, booleans and null match no case and end the recursion. Whether a value
        // fits its field is not judged here.
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
            {
                // These types accept any content, so there is no field list to compare the keys
                // with.
                if (type == typeof(JsonElement) || type == typeof(object)) return;
                // The keys of a dictionary are data, not field names; its values are not descended
                // into either.
                if (typeof(IDictionary).IsAssignableFrom(type)) return;
                var fields = RecordFields(type);
                // RecordFields gives an empty table for structs, strings and abstract classes, so
                // an object read into a Vector2, for example, is accepted with any keys.
                if (fields.Count == 0) return;
                foreach (var property in element.EnumerateObject())
                {
                    string at = path.Length == 0 ? property.Name : $"{path}.{property.Name}";
                    // Names are compared by exact case: in an UpgradeRecipe "cost" is known, while
                    // "Cost" is reported.
                    if (!fields.TryGetValue(property.Name, out var fieldType))
                    {
                        problems.Add($"{source}: {(path.Length == 0 ? "" : path + ": ")}unknown key \"{property.Name}\".");
                        // The content below an unknown key is skipped, since no type is known for
                        // it.
                        continue;
                    }
                    CheckKeys(property.Value, fieldType, at, source, problems);
                }
                break;
            }
            case JsonValueKind.Array:
            {
                var elementType = ElementType(type);
                if (elementType == null) return;
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    string at = $"{path}[{i}]";
                    // The object test comes first because TryGetProperty throws on other kinds of
                    // value. The id is added to the path, so a problem in the third entry reads
                    // like "items[2] (id 7)".
                    if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out var id) && id.ValueKind is JsonValueKind.Number or JsonValueKind.String)
                        at += $" (id {id})";
                    CheckKeys(item, elementType, at, source, problems);
                    i++;
                }
                break;
            }
        }
    }

    /// <summary>
    /// Reflection runs once per type; the result is kept for the life of the process.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, Type>> s_fields = new();

    private static Dictionary<string, Type> RecordFields(Type type)
    {
        // The cache is static, so callers on several threads may share it, and a Dictionary must
        // not be written while another thread uses it. A stored table is not changed afterwards,
        // so it can be read outside the lock.
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var known)) return known;
            var fields = new Dictionary<string, Type>(StringComparer.Ordinal);
            if (type.IsClass && type != typeof(string) && !type.IsAbstract)
            {
                // Inherited public fields are included. Properties are not, so a key that matches
                // only a property counts as unknown.
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // A field marked JsonIgnore is left out, so writing it in the content is
                    // reported as an unknown key.
                    if (f.GetCustomAttribute<JsonIgnoreAttribute>() != null) continue;
                    fields[f.Name] = f.FieldType;
                }
            }
            s_fields[type] = fields;
            return fields;
        }
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        // The first type argument is taken as the element type: List<UpgradeRecipe> gives
        // UpgradeRecipe. A type that is neither an array nor a generic sequence gives null, and
        // CheckKeys then leaves the array unchecked.
        if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type)) return type.GetGenericArguments()[0];
        return null;
    }
}
