namespace Vantor.Platform;

/// <summary>
/// The device preference store: integer, float and text values under text keys. A value read with the wrong
/// kind gives the default. Writes become durable at <see cref="Save"/> (and at the end of each frame).
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
