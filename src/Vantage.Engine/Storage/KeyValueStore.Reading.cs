/*
 * Fills the store's dictionary once, when the constructor calls Load, before other code can hold
 * the store and so without taking the lock. ReadFile turns a file into a FileRead, using Parse for
 * the root and ReadSection for the values; it reports failure in the result and leaves the store
 * untouched. Load then decides: adopt a whole file, adopt and rewrite a partly readable one, or
 * set it aside and turn to the backup. The state left behind for Save is the dictionary and
 * mainIsGood, which decides whether the current file may replace the backup.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantage.Engine;

public sealed partial class KeyValueStore
{
    /// <summary>What one file gave: its entries, the keys it could not read, or why it could not be parsed at all.</summary>
    sealed class FileRead
    {
        public readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
        /// <summary>
        /// Phrases for the log, each naming a key or a whole section and its problem; not bare keys
        /// that could be looked up.
        /// </summary>
        public readonly List<string> BadKeys = [];
        /// <summary>
        /// Null means the file parsed, perhaps with bad keys. When it is set, Entries and BadKeys
        /// are empty.
        /// </summary>
        public string? Unparseable;
    }

    void Load()
    {
        if (File.Exists(FilePath))
        {
            var main = ReadFile(FilePath);
            if (main.Unparseable == null)
            {
                Adopt(main);
                if (main.BadKeys.Count == 0)
                {
                    // Lets the next Save rename this file to the backup. It stays false on the
                    // other paths until a Save succeeds, so a damaged file never replaces the
                    // backup.
                    mainIsGood = true;
                    return;
                }
                // The copy must come before Save: with mainIsGood false, Save overwrites the file
                // without renaming it to the backup, and the unreadable values would be gone.
                var aside = CopyAside(FilePath);
                foreach (var problem in main.BadKeys)
                    Log.Warning($"Key-value store: in {FilePath}, {problem}; it reads as its default" +
                                (aside != null ? $" (the original file is kept as {aside})." : "."));
                Save(); // the repaired store; the backup keeps the last whole one
                return;
            }
            string? movedTo = MoveAside(FilePath);
            string what = movedTo != null
                ? $"{FilePath} could not be read ({main.Unparseable}); moved it aside to {movedTo}"
                : $"{FilePath} could not be read ({main.Unparseable}) nor moved aside";
            StartFromBackup(what);
            return;
        }
        // With neither file present the store starts empty without a warning, and nothing is
        // written until the first change.
        if (File.Exists(BackupPath))
            StartFromBackup($"{FilePath} is missing while its backup is there (a write was interrupted)");
    }

    /// <summary>
    /// Expects the main file to be missing, moved aside or unreadable; the caller's text opens each
    /// warning. On both early returns the dictionary stays empty and no file is written.
    /// </summary>
    void StartFromBackup(string what)
    {
        if (!File.Exists(BackupPath))
        {
            Log.Warning($"Key-value store: {what}; there is no backup, so the store started empty.");
            return;
        }
        var backup = ReadFile(BackupPath);
        if (backup.Unparseable != null)
        {
            string? movedTo = MoveAside(BackupPath);
            Log.Warning($"Key-value store: {what}; the backup {BackupPath} could not be read either ({backup.Unparseable})" +
                        (movedTo != null ? $" and was moved aside to {movedTo}" : "") + "; the store started empty.");
            return;
        }
        // Must come before Save, which writes whatever the dictionary holds.
        Adopt(backup);
        Log.Warning($"Key-value store: {what}; started from the backup {BackupPath}" +
                    (backup.BadKeys.Count > 0 ? $", without what it could not read: {string.Join("; ", backup.BadKeys)}." : "."));
        Save(); // store.json again; the backup stays as it is
    }

    void Adopt(FileRead read)
    {
        foreach (var (key, entry) in read.Entries) entries[key] = entry;
    }

    static FileRead ReadFile(string path)
    {
        var read = new FileRead();
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            read.Unparseable = e.Message;
            return read;
        }
        try
        {
            Parse(bytes, read);
        }
        catch (JsonException e)
        {
            // Parse fills the result as it goes, so a fault near the end, such as a missing
            // version, would otherwise leave half a file's entries behind.
            read.Entries.Clear();
            read.BadKeys.Clear();
            read.Unparseable = e.Message;
        }
        return read;
    }

    /// <summary>
    /// Utf8JsonReader rejects a byte order mark, so Parse steps over it.
    /// </summary>
    static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    // Comments are whitespace, as in every other document the game reads.
    static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The names must match, case included, those ToTree writes; their order in the file does not
    /// matter.
    /// </summary>
    static readonly (string Name, ValueType Type)[] Sections = [("Int", ValueType.Int), ("Float", ValueType.Float), ("String", ValueType.String)];

    /// <summary>
    /// Reads the file's tokens straight from its bytes, so a value with a stray byte or an escaped lone surrogate
    /// fails on its own instead of failing the whole file. Structural faults throw <see cref="JsonException"/>.
    /// </summary>
    static void Parse(byte[] bytes, FileRead read)
    {
        if (bytes.Length == 0) throw new JsonException("the file is empty");
        int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(start), ReaderOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the root is not an object");
        string? version = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name = TryString(ref reader);
            if (!reader.Read()) break;
            if (name == "Version")
            {
                // A quoted "1" and a bare 1 both give the text 1 and pass; 1.0 does not. The check
                // waits until the root has closed, so the version may stand anywhere in it.
                version = reader.TokenType is JsonTokenType.String or JsonTokenType.Number ? ScalarText(ref reader) : null;
                reader.Skip();
                continue;
            }
            int section = Array.FindIndex(Sections, s => s.Name == name);
            if (section < 0)
            {
                reader.Skip(); // a part this version does not know
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                read.BadKeys.Add($"the \"{name}\" section is not an object, so every value in it");
                reader.Skip();
                continue;
            }
            ReadSection(ref reader, Sections[section], read);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the root object does not close");
        if (reader.Read()) throw new JsonException("text after the root object");
        if (version != FormatVersion) throw new JsonException($"no \"Version\":\"{FormatVersion}\" at the root");
    }

    /// <summary>
    /// Enters on the section's opening brace and leaves on its closing one, where Parse goes on.
    /// Entries are keyed by name alone, so of two readable values with the same key, even in
    /// different sections, the later wins.
    /// </summary>
    static void ReadSection(ref Utf8JsonReader reader, (string Name, ValueType Type) section, FileRead read)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = TryString(ref reader);
            // Built before the next Read, after which ValueSpan holds the value instead of the
            // key. The raw bytes are decoded leniently here, so even a broken key can be named.
            string where = key != null
                ? $"\"{section.Name}\".\"{Printable(key)}\""
                : $"\"{section.Name}\".\"{Printable(Encoding.UTF8.GetString(reader.ValueSpan))}\", a key that is not valid text,";
            if (!reader.Read()) break;
            string? problem = null;
            Entry entry = default;
            // Null is refused here because ScalarText would return it as the text "null". Other
            // scalars go on as text whatever their JSON type: "12" in quotes is a good Int, and a
            // bare 5 or true under String becomes "5" or "true".
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray or JsonTokenType.Null)
                problem = "is not a value";
            else if (ScalarText(ref reader) is not { } text)
                problem = "is not valid text";
            else
            {
                switch (section.Type)
                {
                    case ValueType.Int:
                        // Accepts a sign but no fraction or exponent: 3000000000, 1.5 and 1e2 all
                        // count as bad.
                        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) entry = new Entry(ValueType.Int, i, 0, null);
                        else problem = "is not a 32-bit integer";
                        break;
                    case ValueType.Float:
                        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) entry = new Entry(ValueType.Float, 0, f, null);
                        else problem = "is not a float";
                        break;
                    default:
                        entry = new Entry(ValueType.String, 0, 0, text);
                        break;
                }
            }
            // Steps over a nested object or array and does nothing on a scalar. Without it, the
            // closing brace of a nested object would be taken for the end of the section.
            reader.Skip();
            if (key == null) read.BadKeys.Add(where);
            else if (problem != null) read.BadKeys.Add($"{where} {problem}");
            else read.Entries[key] = entry;
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException($"the \"{section.Name}\" section does not close");
    }

    /// <summary>The current string token as text, or null when its bytes or escapes are not valid Unicode.</summary>
    static string? TryString(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Strings are unescaped and may give null; numbers, true and false come back exactly as
    /// written in the file.
    /// </summary>
    static string? ScalarText(ref Utf8JsonReader reader) => reader.TokenType == JsonTokenType.String
        ? TryString(ref reader)
        : Encoding.UTF8.GetString(reader.ValueSpan);

    /// <summary>Copies a file that is read in part aside, so what could not be read stays for inspection.</summary>
    static string? CopyAside(string path)
    {
        var aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Key-value store: could not keep a copy of {path} as {aside}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Null when the move fails. It does not log, since the callers work the outcome into their own
    /// warning.
    /// </summary>
    static string? MoveAside(string path)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string AsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        // The stamp is only exact to the second, so a name already taken gets -2, then -3 and so
        // on. Folders count as taken too, as a file cannot be moved or copied onto one.
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }
}
