namespace Vantage.Engine;

// Stand-in until the real store lands.
public sealed class KeyValueStore
{
    readonly Dictionary<string, object> values = [];
    public KeyValueStore(string folder) { Directory.CreateDirectory(folder); FilePath = Path.Combine(folder, "store.json"); }
    public string FilePath { get; }
    public int GetInt(string key, int def = 0) => values.TryGetValue(key, out var v) && v is int i ? i : def;
    public float GetFloat(string key, float def = 0) => values.TryGetValue(key, out var v) && v is float f ? f : def;
    public string GetString(string key, string def = "") => values.TryGetValue(key, out var v) && v is string s ? s : def;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void Delete(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public static string DefaultFolder() => Environment.GetEnvironmentVariable("VANTAGE_DATA_DIR") ?? Path.Combine(Path.GetTempPath(), "vantage");
}
