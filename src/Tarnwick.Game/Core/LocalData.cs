/*
 * Forwards each call to the engine's Preferences and keeps nothing itself. Getters pass "", 0 or
 * 0f as the fallback, so a result equal to it does not prove that the key was stored.
 */
using Tarnwick.Engine;

/// <summary>The device's key-value preferences for the scripts: texts, integers and floats under text keys.</summary>
public sealed class LocalData : Singleton<LocalData>
{
    /// <summary>
    /// Shares its keys with GetString, so text written by Save or SetString is read by either.
    /// </summary>
    public string GetJsonByKey(string key) => Preferences.GetString(key, "");
    public void Save(string key, string json) => Preferences.SetString(key, json);
    public string GetString(string key) => Preferences.GetString(key, "");
    public void SetString(string key, string value) => Preferences.SetString(key, value);
    public int GetInt(string key) => Preferences.GetInt(key, 0);
    public void SetInt(string key, int value) => Preferences.SetInt(key, value);
    public float GetFloat(string key) => Preferences.GetFloat(key, 0f);
    public void SetFloat(string key, float value) => Preferences.SetFloat(key, value);
    public void DeleteAll() => Preferences.DeleteAll();
}
