namespace Vantor.Game;

/// <summary>One entry of a small ordered text dictionary kept in records.</summary>
public class KeyValue
{
    public string key = "";
    public string value = "";

    public KeyValue() { }

    public KeyValue(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}

public static class KeyValueExtension
{
    /// <summary>True when some entry's key equals the key exactly.</summary>
    public static bool HasKey(this IEnumerable<KeyValue>? dictionary, string key)
    {
        if (dictionary == null) return false;
        foreach (var entry in dictionary)
        {
            if (entry != null && string.Equals(entry.key, key, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The value of the first entry with the key, or the default.</summary>
    public static string GetKey(this IEnumerable<KeyValue>? dictionary, string key, string defaultValue)
    {
        if (dictionary == null) return defaultValue;
        foreach (var entry in dictionary)
        {
            if (entry != null && string.Equals(entry.key, key, StringComparison.Ordinal)) return entry.value;
        }
        return defaultValue;
    }
}
