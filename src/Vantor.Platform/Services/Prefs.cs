/*
 * Forwards each call to the store that the current engine holds at that moment, keeping no state
 * of its own.
 */
namespace Vantor.Platform;

/// <summary>Static access to the current engine's preference store (<see cref="Engine.Preferences"/>: an
/// in-memory one until the program installs the real one).</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on every access, so a store installed later is used from the next call; a cached
    /// reference would keep the earlier one.
    /// </summary>
    private static IPreferenceStore s_store => Engine.Current.Preferences;

    public static IPreferenceStore Store
    {
        get => Engine.Current.Preferences;
        set => Engine.Current.Preferences = value;
    }

    /// <summary>
    /// With the stores here, SetFloat("a", 2f) followed by GetInt("a", 7) gives 7, as kinds are not
    /// converted.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => s_store.SetInt(key, value);
    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);
    /// <summary>
    /// Both stores keep null as "", so HasKey is true afterwards.
    /// </summary>
    public static void SetString(string key, string value) => s_store.SetString(key, value);
    public static bool HasKey(string key) => s_store.HasKey(key);
    public static void DeleteKey(string key) => s_store.DeleteKey(key);
    public static void DeleteAll() => s_store.DeleteAll();
    public static void Save() => s_store.Save();
}
