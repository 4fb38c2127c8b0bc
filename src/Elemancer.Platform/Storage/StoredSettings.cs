using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.Storage;

/// <summary>
/// Integer, float and string values by key, each read with a default, kept in a settings file in the
/// configuration folder. (Interim in-memory form; the file-backed store replaces it.)
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public StoredSettings(string directory, GameLog log)
    {
        Directory = directory;
        _ = log;
    }

    public string Directory { get; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void SetFloat(string key, float value) => values[key] = value;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);
}
