using System.Text;

namespace Vantor.Game.Data;

/// <summary>
/// Reads the translation table from its comma-separated source: a header "key,EN,JP,…" and then one line per
/// key. Fields may be quoted ("…", with "" for a quote) to hold commas, quotes and line breaks.
/// </summary>
public static class LocaleTable
{
    /// <summary>Reads the table from either source form: a JSON record of the table (a text starting with "{")
    /// or the comma-separated table.</summary>
    public static LocaleDictionary Read(string text, string source)
    {
        if (text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith('{'))
        {
            LocaleDictionary dict;
            try { dict = JsonRecords.FromJson<LocaleDictionary>(text, source); }
            catch (JsonReadException e) { throw new ContentException(e.Message); }
            Check(dict, source);
            return dict;
        }
        return Parse(text, source);
    }

    /// <summary>The rules the comma-separated form enforces by its shape: languages and keys unique, a text per
    /// language in every row.</summary>
    private static void Check(LocaleDictionary dict, string source)
    {
        if (dict.langs is not { Count: > 0 }) throw new ContentException($"{source}: the table has no language.");
        if (dict.langs.Distinct().Count() != dict.langs.Count) throw new ContentException($"{source}: a language is named twice.");
        var keys = dict.keys ?? [];
        var rows = dict.content ?? [];
        if (keys.Count != rows.Count) throw new ContentException($"{source}: {keys.Count} keys for {rows.Count} rows.");
        var seen = new HashSet<string>();
        for (int i = 0; i < keys.Count; i++)
        {
            if (!seen.Add(keys[i])) throw new ContentException($"{source}: keys[{i}]: key {keys[i]} is repeated.");
            if ((rows[i]?.Count ?? 0) < dict.langs.Count)
                throw new ContentException($"{source}: content[{i}] (key {keys[i]}) has {rows[i]?.Count ?? 0} texts for {dict.langs.Count} languages.");
        }
    }

    public static LocaleDictionary Parse(string text, string source)
    {
        var rows = ReadRows(text, source);
        if (rows.Count == 0) throw new ContentException($"{source}: the table is empty; it needs a header line \"key,EN,…\".");
        var header = rows[0].fields;
        if (header.Count < 2 || header[0] != "key")
            throw new ContentException($"{source}: line 1 must be the header \"key\" followed by the language keys.");
        var langs = header.Skip(1).ToList();
        var seenLangs = new HashSet<string>();
        foreach (var lang in langs)
        {
            if (lang.Length == 0) throw new ContentException($"{source}: line 1 has an empty language key.");
            if (!seenLangs.Add(lang)) throw new ContentException($"{source}: line 1 names language {lang} twice.");
        }
        var dict = new LocaleDictionary { keys = new(), langs = langs, content = new() };
        var seenKeys = new Dictionary<string, int>();
        for (int r = 1; r < rows.Count; r++)
        {
            var (line, fields) = rows[r];
            if (fields.Count == 1 && fields[0].Length == 0) continue; // blank line
            string key = fields[0];
            if (key.Length == 0) throw new ContentException($"{source}: line {line} has no key.");
            if (seenKeys.TryGetValue(key, out int firstLine))
                throw new ContentException($"{source}: line {line}: key {key} is already on line {firstLine}.");
            seenKeys[key] = line;
            if (fields.Count != header.Count)
                throw new ContentException($"{source}: line {line}: key {key} has {fields.Count - 1} texts for {langs.Count} languages.");
            dict.keys.Add(key);
            dict.content.Add(new LocaleValues { target = fields.Skip(1).ToList() });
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
