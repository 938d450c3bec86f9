using System.Text;
using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>
/// Reads the translation table from its comma-separated source: a header "key,EN,JP,…" and then one line per
/// key. Fields may be quoted ("…", with "" for a quote) to hold commas, quotes and line breaks.
/// </summary>
public static class LocaleTable
{
    /// <summary>Reads the table from either source form: a JSON record of the table (a text starting with "{")
    /// or the comma-separated table. A table that cannot be read at all throws; a bad row (a missing text, an
    /// empty text, a repeated key) is logged once with its row and the rest loads.</summary>
    public static LocaleDictionary Read(string text, string source)
    {
        if (text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith('{'))
        {
            LocaleDictionary dict;
            try { dict = JsonRecords.FromJson<LocaleDictionary>(text, source); }
            catch (JsonReadException e) { throw new ContentException(e.Message); }
            return Check(dict, source);
        }
        return Parse(text, source);
    }

    private static void Report(string message) => Log.Error($"[Locale] Read: {message}");

    /// <summary>The JSON form held to the rules the comma-separated form keeps by its shape: unique keys, a text
    /// per language in every row.</summary>
    private static LocaleDictionary Check(LocaleDictionary dict, string source)
    {
        if (dict.langs is not { Count: > 0 }) throw new ContentException($"{source}: the table has no language.");
        if (dict.langs.Distinct().Count() != dict.langs.Count) throw new ContentException($"{source}: a language is named twice.");
        var keys = dict.keys ?? [];
        var rows = dict.content ?? [];
        if (keys.Count != rows.Count) Report($"{source}: {keys.Count} keys for {rows.Count} rows; the unmatched ones are left out.");
        var clean = new LocaleDictionary { keys = new(), langs = dict.langs, content = new() };
        var seen = new HashSet<string>();
        for (int i = 0; i < Math.Min(keys.Count, rows.Count); i++)
        {
            string where = $"{source}: row {i} (key {keys[i]})";
            if (string.IsNullOrEmpty(keys[i])) { Report($"{source}: row {i} has no key; it is left out."); continue; }
            if (!seen.Add(keys[i])) { Report($"{where}: the key is repeated; the first row is kept."); continue; }
            var texts = rows[i]?.target ?? [];
            clean.keys.Add(keys[i]);
            clean.content.Add(new LocaleValues { target = Fit(texts, dict.langs, where) });
        }
        return clean;
    }

    /// <summary>A row's texts, one per language: missing ones are added empty (they show the key), extra ones
    /// dropped, and the row is reported once when it is not whole.</summary>
    private static List<string> Fit(List<string> texts, List<string> langs, string where)
    {
        var row = new List<string>(langs.Count);
        var empty = new List<string>();
        for (int i = 0; i < langs.Count; i++)
        {
            string t = i < texts.Count ? texts[i] ?? "" : "";
            if (i < texts.Count && t.Length == 0) empty.Add(langs[i]);
            row.Add(t);
        }
        var problems = new List<string>();
        if (texts.Count < langs.Count) problems.Add($"has {texts.Count} texts for {langs.Count} languages (no {string.Join(", ", langs.Skip(texts.Count))})");
        if (empty.Count > 0) problems.Add($"has an empty text for {string.Join(", ", empty)}");
        string extra = texts.Count > langs.Count ? $"has {texts.Count} texts for {langs.Count} languages; the extra ones are dropped" : "";
        if (problems.Count > 0) Report($"{where} {string.Join(" and ", problems)}; those show the key{(extra.Length > 0 ? "; it also " + extra : "")}.");
        else if (extra.Length > 0) Report($"{where} {extra}.");
        return row;
    }

    public static LocaleDictionary Parse(string text, string source)
    {
        var rows = ReadRows(text, source);
        if (rows.Count == 0) throw new ContentException($"{source}: the table is empty; it needs a header line \"key,EN,…\".");
        var header = rows[0].fields;
        if (header.Count < 2 || header[0] != "key")
            throw new ContentException($"{source}: line 1 must be the header \"key\" followed by the language keys.");
        // Columns of the header that name a language; an empty or repeated one is left out with its texts.
        var columns = new List<int>();
        var langs = new List<string>();
        for (int c = 1; c < header.Count; c++)
        {
            var lang = header[c];
            if (lang.Length == 0) { Report($"{source}: line 1: column {c + 1} has no language key; its texts are left out."); continue; }
            if (langs.Contains(lang)) { Report($"{source}: line 1 names language {lang} twice; the second column is left out."); continue; }
            columns.Add(c);
            langs.Add(lang);
        }
        if (langs.Count == 0) throw new ContentException($"{source}: line 1 names no language.");
        var dict = new LocaleDictionary { keys = new(), langs = langs, content = new() };
        var seenKeys = new Dictionary<string, int>();
        for (int r = 1; r < rows.Count; r++)
        {
            var (line, fields) = rows[r];
            if (fields.Count == 1 && fields[0].Length == 0) continue; // blank line
            string key = fields[0];
            if (key.Length == 0) { Report($"{source}: line {line} has no key; it is left out."); continue; }
            if (seenKeys.TryGetValue(key, out int firstLine))
            {
                Report($"{source}: line {line}: key {key} is already on line {firstLine}; the first is kept.");
                continue;
            }
            seenKeys[key] = line;
            // Columns are in ascending order, so the texts present are the first ones.
            var texts = columns.Where(c => c < fields.Count).Select(c => fields[c]).ToList();
            if (fields.Count > header.Count) texts.AddRange(fields.Skip(header.Count));
            var row = Fit(texts, langs, $"{source}: line {line}: key {key}");
            dict.keys.Add(key);
            dict.content.Add(new LocaleValues { target = row });
        }
        return dict;
    }

    private static List<(int line, List<string> fields)> ReadRows(string text, string source)
    {
        var rows = new List<(int, List<string>)>();
        var fields = new List<string>();
        var field = new StringBuilder();
        int line = 1, rowLine = 1;
        int i = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        bool quoted = false, any = false;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (c == '\n') line++;
                    field.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"':
                    if (field.Length > 0) throw new ContentException($"{source}: line {line}: a quote inside an unquoted text.");
                    quoted = true;
                    any = true;
                    break;
                case ',':
                    fields.Add(field.ToString());
                    field.Clear();
                    any = true;
                    break;
                case '\r':
                    break;
                case '\n':
                    fields.Add(field.ToString());
                    field.Clear();
                    rows.Add((rowLine, fields));
                    fields = new List<string>();
                    any = false;
                    line++;
                    rowLine = line;
                    break;
                default:
                    field.Append(c);
                    any = true;
                    break;
            }
        }
        if (quoted) throw new ContentException($"{source}: line {rowLine}: a quoted text is not closed.");
        if (any || field.Length > 0 || fields.Count > 0)
        {
            fields.Add(field.ToString());
            rows.Add((rowLine, fields));
        }
        return rows;
    }
}
