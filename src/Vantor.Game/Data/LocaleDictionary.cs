using System.Text;

namespace Vantor.Game.Data;

/// <summary>The translation table: one row of texts per key, one column per language.</summary>
public partial class LocaleDictionary
{
    public List<string>? keys;
    /// <summary>Language keys in display order.</summary>
    public List<string>? langs;
    /// <summary>Rows in the order of <see cref="keys"/>.</summary>
    public List<LocaleValues>? content;
}

/// <summary>One row of the translation table: a text per language, in the order of the table's languages.</summary>
public class LocaleValues
{
    public List<string> target = new();

    public int Count => target.Count;

    public string this[int index]
    {
        get => target[index];
        set => target[index] = value;
    }
}

/// <summary>A table error: the message names the file, the line and the key.</summary>
public sealed class ContentException(string message) : Exception(message);
