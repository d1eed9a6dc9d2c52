using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

[assembly: InternalsVisibleTo("Vantage.Engine.Tests")]

namespace Vantage.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and texts: one file, <c>store.json</c>, in its folder, and
/// the store as it was before the last write, <c>store.json.bak</c>.
/// Every write replaces the whole file at once: the store is written to a temporary file in the same folder and
/// flushed to disk, the current file is renamed to the backup, the temporary file is renamed to <c>store.json</c>
/// and the folder is flushed, so a crash leaves the previous or the new store, never a partial one (a crash
/// between the two renames leaves only the backup, which the next start reads). Each key holds one value of one
/// type; reading it as another type gives the default.
/// Reading goes key by key: a value that cannot be read (a number out of range, a stray byte, a nested object)
/// costs that key only; it reads as its default, one warning per key names it, the original file is copied
/// aside once as <c>store.json.corrupt-yyyyMMdd-HHmmss</c> and the repaired store is written at once. A file that
/// cannot be parsed at all (empty, truncated, binary, another format) is moved aside the same way and the store
/// starts from the backup, or empty when there is none. Leftover temporary files of an interrupted write are
/// removed on opening. A text or key that UTF-8 cannot hold (a lone surrogate) is stored with U+FFFD in place of
/// each lone surrogate, in memory and on disk alike, and logged as an error.
/// <para>
/// Changes made inside a <see cref="Batch"/> reach the disk together in one such write when the batch ends, so
/// one player action that changes several keys is on disk whole or not at all.
/// </para>
/// </summary>
public sealed partial class KeyValueStore
{
    public const string FileName = "store.json";
    public const string BackupName = FileName + ".bak";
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
        BackupPath = Path.Combine(Folder, BackupName);
        RemoveLeftoverTempFiles();
        Load();
    }

    public string Folder { get; }

    /// <summary>The store file, <c>folder/store.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>The previous store, <c>folder/store.json.bak</c>.</summary>
    public string BackupPath { get; }

    /// <summary>Test-only fault hook: runs after the temporary file is written and flushed, before the renames.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    /// <summary>Test-only fault hook: runs after the current file became the backup, before the new one is renamed in.</summary>
    internal Action? AfterBackupRenamed { get; set; }

    // True while store.json is a file this store wrote or read whole; only such a file may become the backup.
    bool mainIsGood;

    /// <summary>The player's data folder (<see cref="UserFolders"/>; <c>VANTAGE_DATA_DIR</c> if set).</summary>
    public static string DefaultFolder() => UserFolders.ForCurrentUser().Data;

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
    public void SetString(string key, string value) =>
        Put(key, new Entry(ValueType.String, 0, 0, Encodable(value ?? "", key, "text")));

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
            entries[Encodable(Key(key), key, "key")] = entry;
            Save();
        }
    }

    int batchDepth;
    bool batchChanged;

    /// <summary>
    /// Holds every write back until the returned scope is disposed, then writes once if anything changed.
    /// Batches nest; the outermost one writes. Reads inside a batch see the changes already made.
    /// </summary>
    public IDisposable Batch()
    {
        lock (gate) batchDepth++;
        return new BatchScope(this);
    }

    sealed class BatchScope(KeyValueStore store) : IDisposable
    {
        bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            lock (store.gate)
            {
                if (--store.batchDepth > 0 || !store.batchChanged) return;
                store.batchChanged = false;
                store.Save();
            }
        }
    }

    static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    /// <summary>The text with U+FFFD for every lone surrogate, so memory and file hold the same value.</summary>
    static string Encodable(string text, string key, string what)
    {
        int bad = FirstLoneSurrogate(text);
        if (bad < 0) return text;
        var chars = text.ToCharArray();
        for (int i = bad; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        Log.Error($"Key-value store: the {what} of \"{Printable(key)}\" holds a lone surrogate at position {bad}, which cannot be stored; " +
                  "it is kept with U+FFFD in its place.");
        return new string(chars);
    }

    internal static int FirstLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return i;
        }
        return -1;
    }

    /// <summary>A key as it can appear in a log line.</summary>
    static string Printable(string key)
    {
        var sb = new StringBuilder(key.Length);
        key ??= "";
        foreach (var c in key.Length > 80 ? key[..80] + "…" : key)
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        return sb.ToString();
    }

    // ---- file ---------------------------------------------------------------------------------------

    void Save()
    {
        if (batchDepth > 0)
        {
            batchChanged = true;
            return;
        }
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
            if (mainIsGood && File.Exists(FilePath))
            {
                File.Move(FilePath, BackupPath, overwrite: true);
                AfterBackupRenamed?.Invoke();
            }
            File.Move(temp, FilePath, overwrite: true);
            mainIsGood = true;
            FolderSync.Flush(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory for this run; the files keep the previous store.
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
