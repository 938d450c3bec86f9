using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game;

public enum SaveDataUpdateTypes
{
    UPDATE = 1,
    DELETE = 2,
    RENAME = 3,
}

public enum SaveDataTypes
{
    UNKNOWN = 0,
    STRING = 1,
    INT = 2,
    FLOAT = 3,
}

public enum SaveDataUpdateFrequency
{
    ONE_OFF = 0,
    DAILY = 1,
    EVERYTIME = 2,
}

public enum Comparisons
{
    NOT_EQUAL = -1,
    EQUAL = 0,
    SMALLER = 1,
    SMALLER_EQUAL = 2,
    GREATER = 3,
    GREATER_EQUAL = 4,
}

/// <summary>A server-pushed edit of one stored entry (or of all of them), gated by the saved app version.</summary>
public class SaveDataUpdate
{
    public const string AllKeys = "@all";
    private const string DefaultVersion = "0.0.0";

    public string id = "";
    public SaveDataUpdateTypes updateType;
    public SaveDataTypes type;
    public SaveDataUpdateFrequency frequency = SaveDataUpdateFrequency.EVERYTIME;
    public string fromVersion = "";
    public Comparisons comparison;
    public string key = "";
    public string value = "";
    public string defaultValue = "";

    /// <summary>The app version that last received the information record.</summary>
    public static Version SavedVersion() => Version.FromString(Prefs.GetString(Constant.PrefKeys.Version, DefaultVersion));

    /// <summary>Applies against the version stored under "VERSION".</summary>
    public bool Apply() => Apply(SavedVersion());

    /// <summary>
    /// Applies the edit when the saved version passes the gate, marks a one-off edit as done and saves the store.
    /// Returns false when the gate fails or the edit is skipped because its texts do not fit its type (one error
    /// line, nothing written).
    /// </summary>
    public bool Apply(Version savedVersion)
    {
        if (!PassesGate(savedVersion, Version.FromString(fromVersion), comparison)) return false;
        if (string.IsNullOrEmpty(key))
        {
            Log.Error($"[SaveDataUpdate] Apply: update \"{id}\" names no entry; skipped.");
            return false;
        }

        switch (updateType)
        {
            case SaveDataUpdateTypes.UPDATE:
                if (!Update()) return false;
                break;
            case SaveDataUpdateTypes.RENAME:
                if (!Rename()) return false;
                break;
            case SaveDataUpdateTypes.DELETE:
                if (key == AllKeys) Prefs.DeleteAll();
                else if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
                break;
        }

        if (frequency == SaveDataUpdateFrequency.ONE_OFF) Prefs.SetString(id ?? "", $"{type} {key} {value}");
        Prefs.Save();
        return true;
    }

    public static bool PassesGate(Version saved, Version from, Comparisons comparison) => comparison switch
    {
        Comparisons.NOT_EQUAL => saved != from,
        Comparisons.EQUAL => saved == from,
        Comparisons.SMALLER => saved < from,
        Comparisons.SMALLER_EQUAL => saved <= from,
        Comparisons.GREATER => saved > from,
        Comparisons.GREATER_EQUAL => saved >= from,
        _ => true,
    };

    private bool Update()
    {
        switch (type)
        {
            case SaveDataTypes.STRING:
                Prefs.SetString(key, value ?? "");
                return true;
            case SaveDataTypes.INT:
                if (!TryInt(value, "value", out int i)) return false;
                Prefs.SetInt(key, i);
                return true;
            case SaveDataTypes.FLOAT:
                if (!TryFloat(value, "value", out float f)) return false;
                Prefs.SetFloat(key, f);
                return true;
            default:
                return true;
        }
    }

    private bool Rename()
    {
        string target = value ?? "";
        if (target.Length == 0)
        {
            Log.Error($"[SaveDataUpdate] Apply: update \"{id}\" renames \"{key}\" to an empty name; skipped.");
            return false;
        }
        // Renaming an entry to itself would otherwise write it and then delete it.
        if (target == key) return true;

        bool exists = Prefs.HasKey(key);
        switch (type)
        {
            case SaveDataTypes.STRING:
                Prefs.SetString(target, Prefs.GetString(key, defaultValue ?? ""));
                break;
            case SaveDataTypes.INT:
            {
                int fallback = 0;
                if (!exists && !TryInt(defaultValue, "defaultValue", out fallback)) return false;
                Prefs.SetInt(target, Prefs.GetInt(key, fallback));
                break;
            }
            case SaveDataTypes.FLOAT:
            {
                float fallback = 0f;
                if (!exists && !TryFloat(defaultValue, "defaultValue", out fallback)) return false;
                Prefs.SetFloat(target, Prefs.GetFloat(key, fallback));
                break;
            }
        }
        if (exists) Prefs.DeleteKey(key);
        return true;
    }

    private bool TryInt(string? text, string field, out int result)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out result)) return true;
        Log.Error($"[SaveDataUpdate] Apply: update \"{id}\" has {field} \"{text}\" that is not an integer; skipped.");
        return false;
    }

    private bool TryFloat(string? text, string field, out float result)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result)) return true;
        Log.Error($"[SaveDataUpdate] Apply: update \"{id}\" has {field} \"{text}\" that is not a number; skipped.");
        return false;
    }

    /// <summary>
    /// The start-up pass over the information record's edits: against the version saved before this run, first
    /// the one-off edits whose marker is missing, then the every-time edits, then the daily edits whose entry is
    /// missing, each group in list order; then the running version is stored and the store saved.
    /// </summary>
    public static void ApplyAtStartup(IEnumerable<SaveDataUpdate?>? updates, Version runningVersion)
    {
        var saved = SavedVersion();
        var list = updates?.Where(u => u != null).Cast<SaveDataUpdate>().ToList() ?? new List<SaveDataUpdate>();

        foreach (var update in list.Where(u => u.frequency == SaveDataUpdateFrequency.ONE_OFF))
        {
            if (string.IsNullOrEmpty(update.id))
            {
                Log.Error($"[SaveDataUpdate] ApplyAtStartup: a one-off update of \"{update.key}\" has no id; skipped.");
                continue;
            }
            if (!Prefs.HasKey(update.id)) update.Apply(saved);
        }
        foreach (var update in list.Where(u => u.frequency == SaveDataUpdateFrequency.EVERYTIME))
        {
            update.Apply(saved);
        }
        foreach (var update in list.Where(u => u.frequency == SaveDataUpdateFrequency.DAILY))
        {
            if (string.IsNullOrEmpty(update.key) || !Prefs.HasKey(update.key)) update.Apply(saved);
        }

        Prefs.SetString(Constant.PrefKeys.Version, runningVersion.ToString("."));
        Prefs.Save();
    }

    /// <summary>The pass at the first login of a day: every daily edit, against the stored version.</summary>
    public static void ApplyDaily(IEnumerable<SaveDataUpdate?>? updates)
    {
        if (updates == null) return;
        foreach (var update in updates)
        {
            if (update != null && update.frequency == SaveDataUpdateFrequency.DAILY) update.Apply();
        }
    }
}
