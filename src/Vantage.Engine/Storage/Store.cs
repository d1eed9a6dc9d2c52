namespace Vantage.Engine;

/// <summary>The current runtime's key-value store, for game code.</summary>
public static class Store
{
    static KeyValueStore S => Runtime.Current?.Store ?? throw new InvalidOperationException("No runtime on this thread.");
    public static int GetInt(string key, int def = 0) => S.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => S.GetFloat(key, def);
    public static string GetString(string key, string def = "") => S.GetString(key, def);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void Delete(string key) => S.Delete(key);

    /// <summary>Writes every change made until the scope is disposed in one write (see <see cref="KeyValueStore.Batch"/>).</summary>
    public static IDisposable Batch() => S.Batch();
}
