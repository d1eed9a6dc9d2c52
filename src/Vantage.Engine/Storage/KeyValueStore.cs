using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

[assembly: InternalsVisibleTo("Vantage.Engine.Tests")]

namespace Vantage.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and texts: one file, <c>store.json</c>, in its folder.
/// Every write replaces the whole file atomically at once: the store is written to a temporary file in the same
/// folder, flushed to disk, then renamed over <c>store.json</c>, so a crash leaves the previous or the new store,
/// never a partial one. Each key holds one value of one type; reading it as another type gives the default.
/// A store file that cannot be read is moved aside as <c>store.json.corrupt-yyyyMMdd-HHmmss</c>, the store starts
/// empty and one warning is logged. Leftover temporary files of an interrupted write are removed on opening.
/// </summary>
/// <remarks>
/// File format (written by <see cref="JsonWriter"/>, so every scalar is quoted):
/// <c>{"Version":"1", "Int":{"key":"5"}, "Float":{"key":"0.1"}, "String":{"key":"text"}}</c>.
/// A file without <c>"Version":"1"</c> at the root, or with a section or value of the wrong shape, is unreadable.
/// </remarks>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";
    const string TempPrefix = FileName + ".tmp-";
    const string FormatVersion = "1";

    enum ValueType { Int, Float, String }

    readonly record struct Entry(ValueType Type, int Int, float Float, string? Text);

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly object gate = new();
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public KeyValueStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, FileName);
        RemoveLeftoverTempFiles();
        Load();
    }

    public string Folder { get; }

    /// <summary>The store file, <c>folder/store.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>Test-only fault hook: runs after the temporary file is written and flushed, before the rename.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    /// <summary>
    /// The default folder: <c>VANTAGE_DATA_DIR</c> if set; else <c>$XDG_DATA_HOME/vantage</c>; else
    /// <c>~/.local/share/vantage</c>; on Windows (or with no home folder) the local application data folder.
    /// </summary>
    public static string DefaultFolder() => DefaultFolder(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsWindows(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The rule of <see cref="DefaultFolder()"/> with its inputs given, for tests.</summary>
    internal static string DefaultFolder(Func<string, string?> env, bool windows, string home, string localAppData)
    {
        var dir = env("VANTAGE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(dir)) return dir;
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "vantage");
        if (!windows && !string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "vantage");
        return Path.Combine(localAppData, "vantage");
    }

    // ---- reads --------------------------------------------------------------------------------------

    public int GetInt(string key, int def = 0)
    {
        lock (gate) return entries.TryGetValue(Key(key), out var e) && e.Type == ValueType.Int ? e.Int : def;
    }

    public float GetFloat(string key, float def = 0)
    {
        lock (gate) return entries.TryGetValue(Key(key), out var e) && e.Type == ValueType.Float ? e.Float : def;
    }

    public string GetString(string key, string def = "")
    {
        lock (gate) return entries.TryGetValue(Key(key), out var e) && e.Type == ValueType.String ? e.Text! : def;
    }

    public bool HasKey(string key)
    {
        lock (gate) return entries.ContainsKey(Key(key));
    }

    // ---- writes (each persists at once) ------------------------------------------------------------

    public void SetInt(string key, int value) => Put(key, new Entry(ValueType.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(ValueType.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(ValueType.String, 0, 0, value ?? ""));

    public void Delete(string key)
    {
        lock (gate)
        {
            if (entries.Remove(Key(key))) Save();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            entries.Clear();
            Save();
        }
    }

    void Put(string key, Entry entry)
    {
        lock (gate)
        {
            entries[Key(key)] = entry;
            Save();
        }
    }

    static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- file ---------------------------------------------------------------------------------------

    void Save()
    {
        string text = JsonWriter.Write(ToTree());
        string temp = Path.Combine(Folder, TempPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Folder); // in case it was removed while the game runs
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            AfterTempWritten?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the file keeps the previous store.
            Log.Error($"Key-value store: could not write {FilePath}: {e.Message}");
        }
        finally
        {
            TryDelete(temp); // gone after a successful rename; removes the temp file of a failed write
        }
    }

    JsonNode ToTree()
    {
        var ints = JsonNode.NewObject();
        var floats = JsonNode.NewObject();
        var strings = JsonNode.NewObject();
        foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (e.Type)
            {
                case ValueType.Int: ints.Add(key, JsonNode.Number(e.Int)); break;
                case ValueType.Float: floats.Add(key, JsonNode.Number(e.Float.ToString("R", CultureInfo.InvariantCulture))); break;
                default: strings.Add(key, JsonNode.String(e.Text!)); break;
            }
        }
        return JsonNode.NewObject()
            .Add("Version", JsonNode.String(FormatVersion))
            .Add("Int", ints)
            .Add("Float", floats)
            .Add("String", strings);
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var text = Utf8.GetString(File.ReadAllBytes(FilePath));
            problem = Read(JsonNode.Parse(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonParseException
                                      or DecoderFallbackException or ArgumentException)
        {
            problem = e.Message;
        }
        if (problem == null) return;

        entries.Clear();
        MoveAside(problem);
    }

    /// <summary>Fills the entries from a parsed file; returns what is wrong with its shape, or null.</summary>
    string? Read(JsonNode root)
    {
        if (root.Kind != JsonKind.Object) return "the root is not an object";
        if (root["Version"] is not { Kind: JsonKind.String or JsonKind.Number } version || version.Text != FormatVersion)
            return $"no \"Version\":\"{FormatVersion}\" at the root";
        foreach (var (section, type) in new[] { ("Int", ValueType.Int), ("Float", ValueType.Float), ("String", ValueType.String) })
        {
            var node = root[section];
            if (node == null) continue;
            if (node.Kind != JsonKind.Object) return $"\"{section}\" is not an object";
            foreach (var (key, value) in node.Members)
            {
                if (!value.IsScalar || value.Kind == JsonKind.Null) return $"\"{section}\".\"{key}\" is not a value";
                Entry entry;
                switch (type)
                {
                    case ValueType.Int:
                        if (!int.TryParse(value.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
                            return $"\"{section}\".\"{key}\" is not an integer";
                        entry = new Entry(type, i, 0, null);
                        break;
                    case ValueType.Float:
                        if (!float.TryParse(value.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                            return $"\"{section}\".\"{key}\" is not a float";
                        entry = new Entry(type, 0, f, null);
                        break;
                    default:
                        entry = new Entry(type, 0, 0, value.Text);
                        break;
                }
                entries[key] = entry;
            }
        }
        return null;
    }

    void MoveAside(string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            Log.Warning($"Key-value store: {FilePath} could not be read ({problem}); moved it aside to {aside} and started empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Key-value store: {FilePath} could not be read ({problem}) nor moved aside to {aside} ({e.Message}); started empty, and the next write replaces it.");
        }
    }

    void RemoveLeftoverTempFiles()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, TempPrefix + "*"))
                TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
