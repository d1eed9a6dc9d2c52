/*
 * Pins down how KeyValueStore keeps typed values in one JSON file and what survives damage to it.
 * Most tests write through one store and open another on the same folder, which stands for a
 * restart, since a store reads the file when constructed. A write goes to a temp file, then
 * store.json is renamed to the backup, then the temp file takes its place; two hooks let a test
 * stop it between those steps. Damage tests overwrite the files directly, then check the values,
 * the log and the exact set of files left in the folder.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Vantage.Engine.Tests.Storage;

public class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases share no folder, and
    /// Dispose runs after each one.
    /// </summary>
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Reads the folder afresh, while stores opened earlier keep their own values in memory. A test
    /// that writes through two stores has to mind which one wrote last.
    /// </summary>
    KeyValueStore Open() => new(dir.Path);

    /// <summary>
    /// Compares floats by bits, because ordinary equality takes -0 and 0 for the same number.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [Fact]
    public void Creates_its_folder_and_names_its_file()
    {
        var nested = Path.Combine(dir.Path, "a", "b");
        var store = new KeyValueStore(nested);
        Assert.True(Directory.Exists(nested));
        Assert.Equal(Path.Combine(nested, "store.json"), store.FilePath);
        Assert.False(File.Exists(store.FilePath)); // nothing written yet
    }

    [Fact]
    public void Values_of_the_three_types_survive_a_reopen()
    {
        // Values that a careless text form would lose: negative zero, subnormals such as 1e-40,
        // the extremes, NaN and infinity. 16777217 is 2^24 + 1, which a float already rounds to
        // 16777216 before it is stored.
        var floats = new[] { 0.1f, 1f / 3f, -0.0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-40f, float.NaN, float.PositiveInfinity, 16777217f };
        var s = Open();
        s.SetInt("UserCoin", 1000);
        s.SetInt("Neg", int.MinValue);
        for (int i = 0; i < floats.Length; i++) s.SetFloat("F" + i, floats[i]);
        // JSON held as plain text: its quotes need escaping in the file, and its uneven spacing
        // must come back unchanged.
        s.SetString("LevelSaveData", """{"Cities":[ {"MissionGroups":[ {"Missions":[ "true", "false" ]} ]} ]}""");
        s.SetString("Empty", "");
        s.SetString("Odd \"key\"\n", "Привет \\ \u0001 \U0001F600");

        var r = Open();
        Assert.Equal(1000, r.GetInt("UserCoin"));
        Assert.Equal(int.MinValue, r.GetInt("Neg", 5));
        // The default of 42 is not in the list, so a lost key cannot pass as a stored value.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(Bits(floats[i]), Bits(r.GetFloat("F" + i, 42f)));
        Assert.Equal("""{"Cities":[ {"MissionGroups":[ {"Missions":[ "true", "false" ]} ]} ]}""", r.GetString("LevelSaveData"));
        // A stored empty text is a value, so it wins over the default.
        Assert.Equal("", r.GetString("Empty", "default"));
        Assert.True(r.HasKey("Empty"));
        Assert.Equal("Привет \\ \u0001 \U0001F600", r.GetString("Odd \"key\"\n"));
    }

    [Fact]
    public void Absent_keys_read_their_defaults()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("x"));
        Assert.Equal(15, s.GetInt("UserDiamond", 15));
        Assert.Equal(0f, s.GetFloat("x"));
        Assert.Equal(1f, s.GetFloat("MusicVolume", 1f));
        Assert.Equal("", s.GetString("x"));
        Assert.Equal("nope", s.GetString("PrevDatee", "nope"));
        Assert.False(s.HasKey("x"));
    }

    [Fact]
    public void Delete_and_delete_all_persist()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.SetString("c", "3");
        s.Delete("a");
        // Deleting a key that does not exist is no error.
        s.Delete("never there");
        Assert.False(s.HasKey("a"));
        var r = Open();
        Assert.False(r.HasKey("a"));
        Assert.Equal(7, r.GetInt("a", 7));
        Assert.Equal(2f, r.GetFloat("b"));
        r.DeleteAll();
        Assert.False(r.HasKey("b"));
        // A third store is needed: r has emptied its own memory, and only a new reading shows that
        // the file was emptied too.
        var t = Open();
        Assert.False(t.HasKey("b") || t.HasKey("c"));
        Assert.Equal(["store.json", "store.json.bak"], dir.Names()); // no temp file left behind
    }

    [Fact]
    public void Reading_with_another_type_gives_the_default()
    {
        // The same digit under three types: a value is never converted, so an int 5 read as a
        // float gives the default.
        var s = Open();
        s.SetInt("i", 5);
        s.SetFloat("f", 5f);
        s.SetString("s", "5");
        // Checks the live store and a reopened one, so that memory and file follow the same type
        // rule.
        foreach (var store in new[] { s, Open() })
        {
            Assert.Equal(9f, store.GetFloat("i", 9f));
            Assert.Equal("d", store.GetString("i", "d"));
            Assert.Equal(9, store.GetInt("f", 9));
            Assert.Equal("d", store.GetString("f", "d"));
            Assert.Equal(9, store.GetInt("s", 9));
            Assert.Equal(9f, store.GetFloat("s", 9f));
        }
        s.SetString("i", "now text"); // a write of another type replaces the value and its type
        // The int under this key must be gone from the file too, or one key would live in two
        // sections.
        Assert.Equal(0, Open().GetInt("i"));
        Assert.Equal("now text", Open().GetString("i"));
    }

    [Fact]
    public void The_file_is_the_documented_json()
    {
        var s = Open();
        s.SetInt("UserCoin", 1000);
        s.SetFloat("MusicVolume", 0.5f);
        s.SetString("SelectedWeaponName", "Hunting Rifle");
        s.SetInt("ADValue", 0);
        // Compared character by character: numbers are quoted, sections have a fixed order, and
        // keys are sorted, as ADValue comes before UserCoin although it was set last.
        Assert.Equal(
            """{"Version":"1", "Int":{"ADValue":"0", "UserCoin":"1000"}, "Float":{"MusicVolume":"0.5"}, "String":{"SelectedWeaponName":"Hunting Rifle"}}""",
            File.ReadAllText(s.FilePath));
        Assert.NotEqual(0xEF, File.ReadAllBytes(s.FilePath)[0]); // no byte-order mark
    }

    [Fact]
    public void Every_write_is_on_disk_before_it_returns()
    {
        var s = Open();
        for (int i = 0; i < 20; i++)
        {
            s.SetInt("n", i);
            // A second store opened while the first is still alive can only know the value from
            // disk.
            Assert.Equal(i, new KeyValueStore(dir.Path).GetInt("n", -1));
            // The first write has no earlier file to turn into a backup, hence i > 0. After
            // writing 5 the main file holds 5 and the backup 4.
            if (i > 0) Assert.Equal(i - 1, ReadOnly(dir.File("store.json.bak")).GetInt("n", -1)); // the backup is one write behind
        }
        Assert.Equal(["store.json", "store.json.bak"], dir.Names());
    }

    [Fact]
    public void A_batch_reaches_the_disk_in_one_write_when_it_ends()
    {
        var s = Open();
        // Written before the hook is attached, so it is not counted but gives the batch an earlier
        // file to back up.
        s.SetInt("UserCoin", 1000);
        int writes = 0;
        s.AfterTempWritten = _ => writes++;
        using (s.Batch())
        {
            using (s.Batch()) // an inner batch does not write on its own
            {
                s.SetInt("UserCoin", 1200);
                s.SetString("LevelSaveData", "completed");
            }
            s.Delete("gone");
            s.SetFloat("MusicVolume", 0.5f);
            Assert.Equal(1200, s.GetInt("UserCoin")); // reads see the changes at once
            Assert.Equal(0, writes);
            // Looks at the file itself, which must still hold the value from before the batch.
            Assert.Equal(1000, ReadOnly(s.FilePath).GetInt("UserCoin"));
        }
        // Four changes in two nested batches make one write, when the outer batch is disposed.
        Assert.Equal(1, writes);
        var r = Open();
        Assert.Equal((1200, "completed", 0.5f), (r.GetInt("UserCoin"), r.GetString("LevelSaveData"), r.GetFloat("MusicVolume")));
        Assert.Equal(1000, ReadOnly(dir.File("store.json.bak")).GetInt("UserCoin")); // the backup is the store before the batch

        using (s.Batch()) { } // nothing changed, nothing written
        s.SetInt("after", 1); // writes go straight to disk again
        // One write for the batch and one for "after"; the empty batch added none.
        Assert.Equal(2, writes);
    }

    /// <summary>Opens a copy of one store file alone in a fresh folder, to see what it holds.</summary>
    static KeyValueStore ReadOnly(string file)
    {
        // The copy is always named store.json, so a backup can be read as a main file without its
        // neighbours helping to recover it.
        var copy = Path.Combine(Path.GetTempPath(), "vantage-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        File.Copy(file, Path.Combine(copy, "store.json"));
        // The folder is gone before the caller gets the store, which still answers because the
        // constructor has read everything. Use the result for reading only: a write would create
        // the folder again and leave it behind.
        try { return new KeyValueStore(copy); }
        finally { Directory.Delete(copy, recursive: true); }
    }

    // The twelve keys of a played game, as the game writes them.
    static void WriteGame(KeyValueStore s)
    {
        // Each call is a write of its own, so the backup ends up one step behind and lacks only
        // LevelSaveData, the last key.
        s.SetInt("UserCoin", 1234);
        s.SetInt("UserDiamond", 7);
        s.SetInt("UserEnergy", 3);
        s.SetInt("Language", 2);
        s.SetInt("bloodactive", 0);
        s.SetInt("ADValue", 1);
        s.SetFloat("MusicVolume", 0.25f);
        s.SetFloat("OtherVolume", 0.75f);
        s.SetString("PrevDatee", "2026-12-23 10:00:00 +00:00");
        s.SetString("SelectedWeaponName", "Hunting Rifle");
        s.SetString("UserUpgrades", """{"Weapons":[ {"Name":"Hunting Rifle"} ]}""");
        s.SetString("LevelSaveData", """{"Cities":[  ]}""");
    }

    /// <summary>
    /// Must list the same keys as WriteGame. The corruption test also uses it to tell lost keys
    /// from section names.
    /// </summary>
    static readonly string[] GameKeys =
        ["UserCoin", "UserDiamond", "UserEnergy", "Language", "bloodactive", "ADValue", "MusicVolume", "OtherVolume",
         "PrevDatee", "SelectedWeaponName", "UserUpgrades", "LevelSaveData"];

    /// <summary>
    /// Works on bytes, so that a case can plant sequences that are not valid UTF-8. Only the first
    /// match is replaced.
    /// </summary>
    static byte[] Replace(byte[] file, string from, byte[] to)
    {
        var find = Encoding.UTF8.GetBytes(from);
        int at = file.AsSpan().IndexOf(find);
        // If the file's format changes and the pattern is no longer found, the case fails here
        // instead of testing an undamaged file.
        Assert.True(at >= 0, from);
        return [.. file[..at], .. to, .. file[(at + find.Length)..]];
    }

    static byte[] Replace(byte[] file, string from, string to) => Replace(file, from, Encoding.UTF8.GetBytes(to));

    // name, the corruption, the keys it costs (the section case costs two keys with one line naming the section)
    public static TheoryData<string, Func<byte[], byte[]>, string[]> SingleValueCorruptions => new()
    {
        { "integer past the largest", f => Replace(f, "\"UserCoin\":\"1234\"", "\"UserCoin\":\"2147483648\""), ["UserCoin"] },
        { "text where a number belongs", f => Replace(f, "\"UserEnergy\":\"3\"", "\"UserEnergy\":\"three\""), ["UserEnergy"] },
        { "fraction in an integer", f => Replace(f, "\"Language\":\"2\"", "\"Language\":\"1.5\""), ["Language"] },
        { "float that is not", f => Replace(f, "\"MusicVolume\":\"0.25\"", "\"MusicVolume\":\"loud\""), ["MusicVolume"] },
        { "nested value", f => Replace(f, "\"ADValue\":\"1\"", "\"ADValue\":{\"x\":[1]}"), ["ADValue"] },
        { "null value", f => Replace(f, "\"UserDiamond\":\"7\"", "\"UserDiamond\":null"), ["UserDiamond"] },
        { "stray byte inside a text", f => Replace(f, "Hunting Rifle\", \"UserUpgrades", [.. "Hunt"u8, 0xC3, 0x28, .. "ing Rifle\", \"UserUpgrades"u8]), ["SelectedWeaponName"] },
        { "escaped lone surrogate", f => Replace(f, "10:00:00", "10:\\ud800:00"), ["PrevDatee"] },
        { "stray byte inside a key", f => Replace(f, "\"bloodactive\"", [0x22, 0xFF, .. "bloodactive\""u8]), ["bloodactive"] },
        { "section that is not an object", f => Replace(f, "\"Float\":{\"MusicVolume\":\"0.25\", \"OtherVolume\":\"0.75\"}", "\"Float\":[\"0.25\"]"), ["MusicVolume", "OtherVolume", "Float"] },
    };

    [Theory]
    [MemberData(nameof(SingleValueCorruptions))]
    public void One_unreadable_value_costs_that_value_only(string name, Func<byte[], byte[]> corrupt, string[] lostAndLogged)
    {
        // Splits the case's list: names of game keys are values lost, anything after them is a
        // section named in the log. For a broken Float section two volumes are lost but one line
        // is logged; in the other cases both lists are the same. Keys must therefore come before
        // the section name.
        var lost = lostAndLogged.Where(GameKeys.Contains).ToArray();
        var logged = lostAndLogged.Length > lost.Length ? lostAndLogged[lost.Length..] : lost;
        WriteGame(Open());
        var good = Open();
        // The damaged bytes are kept, to compare later with the copy set aside.
        var original = corrupt(File.ReadAllBytes(good.FilePath));
        File.WriteAllBytes(good.FilePath, original);
        var backupBefore = File.ReadAllBytes(dir.File("store.json.bak"));

        using var log = new LogCapture(dir.Path);
        var s = Open();
        // Not-equal serves as exclusive or: a key must be present exactly when it is not among the
        // lost ones.
        foreach (var key in GameKeys)
            Assert.True(s.HasKey(key) != lost.Contains(key), $"{name}: {key}");
        Assert.Equal(lost.Contains("UserCoin") ? 1000 : 1234, s.GetInt("UserCoin", 1000));
        Assert.Equal(lost.Contains("MusicVolume") ? 1f : 0.25f, s.GetFloat("MusicVolume", 1f));
        Assert.Equal(lost.Contains("SelectedWeaponName") ? "d" : "Hunting Rifle", s.GetString("SelectedWeaponName", "d"));
        Assert.Equal(lost.Contains("PrevDatee") ? "nope" : "2026-12-23 10:00:00 +00:00", s.GetString("PrevDatee", "nope"));

        // one warning per lost key, naming it; the original kept aside once; the backup untouched
        Assert.Equal(logged.Length, log.Lines.Length);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        // Warnings are matched by position, so their order has to follow the case's list.
        for (int i = 0; i < logged.Length; i++) Assert.Contains(logged[i], log.Lines[i].Message);
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("store.json.corrupt-", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^store\.json\.corrupt-\d{8}-\d{6}$"), aside);
        // The copy set aside keeps the damage byte for byte, so nothing is lost by the repair.
        Assert.Equal(original, File.ReadAllBytes(dir.File(aside)));
        // The repair must not rotate the files as an ordinary write does, or the damaged store
        // would replace the good backup.
        Assert.Equal(backupBefore, File.ReadAllBytes(dir.File("store.json.bak")));

        // repaired on disk at once: the next start reads it whole, quietly, with no second copy
        var again = Open();
        Assert.Equal(logged.Length, log.Lines.Length);
        // store.json, its backup and the one copy set aside.
        Assert.Equal(3, dir.Names().Length);
        foreach (var key in GameKeys) Assert.Equal(s.HasKey(key), again.HasKey(key));
        again.SetInt("UserCoin", 5);
        Assert.Equal(5, Open().GetInt("UserCoin"));
    }

    [Fact]
    public void Comments_in_the_file_read_as_whitespace()
    {
        Directory.CreateDirectory(dir.Path);
        File.WriteAllText(dir.File("store.json"), """
            // edited by hand
            {"Version":"1", /* coins */ "Int":{"UserCoin":"5" // rich
            , "Language":"2"}, "Float":{}, "String":{"SelectedWeaponName":/* which */"Hunting Rifle"}}
            """);
        using var log = new LogCapture(dir.Path);
        var s = Open();
        // Comments stand before the root, between values and after a colon, and none of them costs
        // a value.
        Assert.Equal((5, 2, "Hunting Rifle"), (s.GetInt("UserCoin"), s.GetInt("Language"), s.GetString("SelectedWeaponName")));
        Assert.Empty(log.Lines);
        // There is no backup either, so reading a file with comments did not rewrite it.
        Assert.Equal(["store.json"], dir.Names()); // nothing set aside
    }

    /// <summary>
    /// Damage that condemns the whole file. Some cases are valid JSON with the wrong root or
    /// version; the stray byte lies between values, so unlike one inside a text it cannot be blamed
    /// on a single key.
    /// </summary>
    public static TheoryData<string, byte[]> Unparseable => new()
    {
        { "not json", Encoding.UTF8.GetBytes("this is not json") },
        { "empty file", [] },
        { "truncated store", Encoding.UTF8.GetBytes("""{"Version":"1", "Int":{"UserCoin":"10""") },
        { "binary", [0x00, 0x01, 0xFE, 0xFF, 0x7B, 0x00, 0x89, 0x50, 0x4E, 0x47] },
        { "array root", Encoding.UTF8.GetBytes("[1, 2]") },
        { "no version", Encoding.UTF8.GetBytes("""{"Int":{"a":"1"}}""") },
        { "unknown version", Encoding.UTF8.GetBytes("""{"Version":"2", "Int":{}}""") },
        { "stray byte between values", [.. """{"Version":"1", "Int":{"a":"1"}"""u8, 0xC3, .. "}"u8] },
    };

    [Theory]
    [MemberData(nameof(Unparseable))]
    public void A_main_file_that_cannot_be_parsed_starts_from_the_backup(string name, byte[] content)
    {
        var s = Open();
        s.SetInt("UserCoin", 10);
        s.SetString("LevelSaveData", "progress 1");
        s.SetInt("UserCoin", 20); // the backup holds coins 10 and the progress
        File.WriteAllBytes(s.FilePath, content);

        using var log = new LogCapture(dir.Path);
        var r = Open();
        // The last write, 20, is the price of falling back: the backup is one write older.
        Assert.Equal(10, r.GetInt("UserCoin"));
        Assert.Equal("progress 1", r.GetString("LevelSaveData"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("backup", line.Message);
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("store.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside))); // kept as it was
        Assert.Contains(dir.File(aside), line.Message);

        // store.json is whole again, and later writes rotate as usual
        Assert.Equal(10, ReadOnly(r.FilePath).GetInt("UserCoin"));
        r.SetInt("UserCoin", 30);
        Assert.Equal(30, Open().GetInt("UserCoin"));
        // The backup now holds the recovered 10, not the damaged content, so the broken file never
        // entered the rotation.
        Assert.Equal(10, ReadOnly(dir.File("store.json.bak")).GetInt("UserCoin"));
        // Still one line after further openings: the recovery was written to disk and is not
        // repeated.
        Assert.Single(log.Lines);
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void Without_a_usable_backup_an_unparseable_file_starts_an_empty_store()
    {
        Directory.CreateDirectory(dir.Path);
        using var log = new LogCapture(dir.Path);

        File.WriteAllText(dir.File("store.json"), """{"Version":"1", "Int":{"UserCoin":"10""");
        var s = Open();
        // The truncated text still shows a coin value, but nothing is salvaged from a file that
        // does not parse, so the default is returned.
        Assert.Equal(1000, s.GetInt("UserCoin", 1000));
        Assert.Contains("no backup", Assert.Single(log.Lines).Message);

        s.SetInt("UserCoin", 5);
        // The second write creates a backup, so that both files exist to be spoiled.
        s.SetInt("UserCoin", 6);
        File.WriteAllText(dir.File("store.json"), "garbage");
        File.WriteAllText(dir.File("store.json.bak"), "garbage too");
        var r = Open();
        Assert.False(r.HasKey("UserCoin"));
        // The capture spans both starts: one line from the first and one from the second, although
        // two files were bad.
        Assert.Equal(2, log.Lines.Length);
        Assert.Contains("could not be read either", log.Lines[1].Message);
        // One copy from the first start, and the main file and the backup from the second.
        Assert.Equal(3, dir.Names().Count(n => n.Contains(".corrupt-", StringComparison.Ordinal))); // all three kept
        r.SetInt("UserCoin", 7);
        Assert.Equal(7, Open().GetInt("UserCoin"));
    }

    [Fact]
    public void A_write_that_dies_between_the_renames_leaves_the_last_completed_store()
    {
        var s = Open();
        s.SetInt("n", 1);
        s.SetInt("n", 2);
        // Runs after store.json has become the backup and before the temp file takes its name, the
        // one moment without a main file.
        s.AfterBackupRenamed = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => s.SetInt("n", 3));
        Assert.False(File.Exists(s.FilePath)); // only the backup is left

        using var log = new LogCapture(dir.Path);
        var r = Open();
        // The interrupted 3 is lost, and the backup holds the last completed store, with 2.
        Assert.Equal(2, r.GetInt("n"));
        Assert.Contains("backup", Assert.Single(log.Lines).Message);
        Assert.Equal(["store.json", "store.json.bak"], dir.Names());
        Assert.Equal(2, Open().GetInt("n"));
        // The first reopening restored store.json, so the second finds nothing to report.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_lone_surrogate_is_stored_as_a_replacement_character_and_later_writes_work()
    {
        using var log = new LogCapture("lone surrogate");
        var s = Open();
        // D800 is a high surrogate without its partner and DC00 a low one; the last two units form
        // a proper pair and must stay as they are.
        s.SetString("name", "a\uD800b\uDC00c\U0001F600");
        s.SetString("k\uDFFF", "v");
        Assert.Equal("a\uFFFDb\uFFFDc\U0001F600", s.GetString("name"));
        // The replacement applies to keys as well, so the value is found under the changed key.
        Assert.Equal("v", s.GetString("k\uFFFD"));
        // The values are stored, yet each replacement is logged as an error naming its key; in the
        // log the key's bad character appears as a question mark.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && (l.Message.Contains("\"name\"") || l.Message.Contains("\"k?\""))));

        s.SetInt("after", 1); // the store keeps writing
        var r = Open();
        Assert.Equal("a\uFFFDb\uFFFDc\U0001F600", r.GetString("name")); // memory and disk agree
        Assert.Equal("v", r.GetString("k\uFFFD"));
        Assert.Equal(1, r.GetInt("after"));
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_are_both_kept()
    {
        Directory.CreateDirectory(dir.Path);
        using var log = new LogCapture(dir.Path);
        File.WriteAllText(dir.File("store.json"), "garbage 1");
        Open();
        File.WriteAllText(dir.File("store.json"), "garbage 2");
        Open();
        // Only the two copies are listed: starting empty does not write a store.json. Their names
        // carry a time in whole seconds, so the second needs a different name to avoid overwriting
        // the first.
        var names = dir.Names();
        Assert.Equal(2, names.Length);
        Assert.All(names, n => Assert.StartsWith("store.json.corrupt-", n));
        // Sorted by content, because the order of the names does not matter here.
        Assert.Equal(["garbage 1", "garbage 2"], names.Select(n => File.ReadAllText(dir.File(n))).Order());
        Assert.Equal(2, log.Lines.Length);
    }

    /// <summary>
    /// A type of its own: Assert.Throws wants exactly this type, so another exception cannot pass
    /// for the planned stop.
    /// </summary>
    sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_write_that_dies_after_the_temp_file_leaves_the_previous_store()
    {
        var s = Open();
        s.SetString("k", "old");
        s.SetInt("n", 1);
        string? seenTemp = null;
        // A failed check inside the hook throws a different exception, which makes the
        // Assert.Throws below fail too.
        s.AfterTempWritten = temp =>
        {
            seenTemp = temp;
            Assert.Equal(dir.Path, Path.GetDirectoryName(temp)); // same folder, so the rename is atomic
            Assert.Contains("\"new\"", File.ReadAllText(temp)); // the whole new store is in the temp file
            throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => s.SetString("k", "new"));
        Assert.NotNull(seenTemp);

        using var log = new LogCapture(dir.Path);
        var r = Open();
        // Neither rename had happened, so store.json is untouched and no recovery or warning is
        // needed.
        Assert.Equal("old", r.GetString("k"));
        Assert.Equal(1, r.GetInt("n"));
        Assert.Empty(log.Lines);
        Assert.Equal(["store.json", "store.json.bak"], dir.Names());
    }

    [Fact]
    public void A_leftover_temp_file_of_a_killed_write_is_ignored_and_removed()
    {
        var s = Open();
        s.SetString("k", "old");
        var full = File.ReadAllText(s.FilePath).Replace("old", "new");
        File.WriteAllText(dir.File("store.json.tmp-0123456789abcdef"), full[..(full.Length / 2)]); // torn
        // Even a complete temp file is not adopted: a write counts only once it has been renamed
        // to store.json.
        File.WriteAllText(dir.File("store.json.tmp-complete"), full); // complete but never renamed
        File.WriteAllText(dir.File("other.txt"), "not ours");

        using var log = new LogCapture(dir.Path);
        var r = Open();
        Assert.Equal("old", r.GetString("k"));
        // Files with the temp prefix are removed and the foreign one stays. There is no backup,
        // since the store was written only once.
        Assert.Equal(["other.txt", "store.json"], dir.Names());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_write_that_cannot_reach_disk_is_logged_and_does_not_throw()
    {
        // The folder holds the name that the finished temp file must take, so the write fails at
        // its end.
        Directory.CreateDirectory(dir.File("store.json")); // a folder where the file should be
        using var log = new LogCapture(dir.Path);
        var s = Open();
        s.SetInt("a", 3);
        Assert.Equal(3, s.GetInt("a")); // kept for this run
        // One line in all: opening the store over the folder logs nothing, only the failed write
        // does.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal(["store.json"], dir.Names()); // its temp file was removed
    }

    [Fact]
    public void A_folder_removed_while_running_is_created_again_on_the_next_write()
    {
        var s = Open();
        s.SetInt("a", 1);
        // Removes the file with key a, which now lives only in the memory of s.
        Directory.Delete(dir.Path, recursive: true);
        s.SetInt("b", 2);
        var r = Open();
        // A write saves the whole store and not just the changed key, so a comes back together
        // with b.
        Assert.Equal((1, 2), (r.GetInt("a"), r.GetInt("b")));
    }

    [Fact]
    public void Null_keys_are_refused()
    {
        var s = Open();
        // A null key is a caller's mistake and throws for reads as well as writes, unlike a disk
        // failure, which is only logged.
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => s.SetString(null!, "x"));
    }
}
