using Vantor.Platform;

namespace Vantor.Game.Progression;

/// <summary>
/// One logical step built from smaller steps that each save the store (an account's creation with its starter
/// grants, a new item with its copies): while it is open the saves are held back, and closing it saves once, so
/// a kill in the middle leaves the store as it was before the step, never half of it.
/// </summary>
internal sealed class SingleCommit : IDisposable
{
    private readonly IPreferenceStore? _outer;

    public SingleCommit()
    {
        var current = Prefs.Store;
        if (current is HeldSaves) return; // already inside one: the outer step saves
        _outer = current;
        Prefs.Store = new HeldSaves(current);
    }

    public void Dispose()
    {
        if (_outer == null) return;
        Prefs.Store = _outer;
        _outer.Save();
    }

    private sealed class HeldSaves(IPreferenceStore inner) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() { }
    }
}
