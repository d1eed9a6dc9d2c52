using System.Text;
using System.Text.RegularExpressions;

namespace Vantage.Engine.Tests.Storage;

public class KeyValueStoreTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    KeyValueStore Open() => new(dir.Path);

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
        var floats = new[] { 0.1f, 1f / 3f, -0.0f, float.Epsilon, float.MaxValue, float.MinValue, 1e-40f, float.NaN, float.PositiveInfinity, 16777217f };
        var s = Open();
        s.SetInt("UserCoin", 1000);
        s.SetInt("Neg", int.MinValue);
        for (int i = 0; i < floats.Length; i++) s.SetFloat("F" + i, floats[i]);
        s.SetString("LevelSaveData", """{"Cities":[ {"MissionGroups":[ {"Missions":[ "true", "false" ]} ]} ]}""");
        s.SetString("Empty", "");
        s.SetString("Odd \"key\"\n", "Привет \\ \u0001 \U0001F600");

        var r = Open();
        Assert.Equal(1000, r.GetInt("UserCoin"));
        Assert.Equal(int.MinValue, r.GetInt("Neg", 5));
        for (int i = 0; i < floats.Length; i++) Assert.Equal(Bits(floats[i]), Bits(r.GetFloat("F" + i, 42f)));
        Assert.Equal("""{"Cities":[ {"MissionGroups":[ {"Missions":[ "true", "false" ]} ]} ]}""", r.GetString("LevelSaveData"));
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
        s.Delete("never there");
        Assert.False(s.HasKey("a"));
        var r = Open();
        Assert.False(r.HasKey("a"));
        Assert.Equal(7, r.GetInt("a", 7));
        Assert.Equal(2f, r.GetFloat("b"));
        r.DeleteAll();
        Assert.False(r.HasKey("b"));
        var t = Open();
        Assert.False(t.HasKey("b") || t.HasKey("c"));
        Assert.Equal(["store.json"], dir.Names()); // no temp file left behind
    }

    [Fact]
    public void Reading_with_another_type_gives_the_default()
    {
        var s = Open();
        s.SetInt("i", 5);
        s.SetFloat("f", 5f);
        s.SetString("s", "5");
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
            Assert.Equal(i, new KeyValueStore(dir.Path).GetInt("n", -1));
        }
        Assert.Equal(["store.json"], dir.Names());
    }

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not json", Encoding.UTF8.GetBytes("this is not json") },
        { "empty file", [] },
        { "truncated store", Encoding.UTF8.GetBytes("""{"Version":"1", "Int":{"UserCoin":"10""") },
        { "array root", Encoding.UTF8.GetBytes("[1, 2]") },
        { "no version", Encoding.UTF8.GetBytes("""{"Int":{"a":"1"}}""") },
        { "unknown version", Encoding.UTF8.GetBytes("""{"Version":"2", "Int":{}}""") },
        { "section of wrong kind", Encoding.UTF8.GetBytes("""{"Version":"1", "Int":["a"]}""") },
        { "integer that is not", Encoding.UTF8.GetBytes("""{"Version":"1", "Int":{"a":"1.5"}}""") },
        { "float that is not", Encoding.UTF8.GetBytes("""{"Version":"1", "Float":{"a":"x"}}""") },
        { "nested value", Encoding.UTF8.GetBytes("""{"Version":"1", "String":{"a":{}}}""") },
        { "invalid utf-8", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_moved_aside_logged_once_and_the_store_starts_empty(string name, byte[] content)
    {
        Directory.CreateDirectory(dir.Path);
        var path = dir.File("store.json");
        File.WriteAllBytes(path, content);

        using var log = new LogCapture(dir.Path);
        var s = Open();

        var aside = Assert.Single(dir.Names());
        Assert.Matches(new Regex(@"^store\.json\.corrupt-\d{8}-\d{6}$"), aside);
        Assert.Equal(content, File.ReadAllBytes(dir.File(aside))); // kept as it was, not deleted
        Assert.False(File.Exists(path));
        Assert.False(s.HasKey("a"));
        Assert.Equal(1000, s.GetInt("UserCoin", 1000));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(path, line.Message);
        Assert.Contains(dir.File(aside), line.Message);

        s.SetInt("UserCoin", 5); // the store works normally afterwards
        Assert.Equal(5, Open().GetInt("UserCoin"));
        Assert.Single(log.Lines);
        Assert.Equal(2, dir.Names().Length);
        _ = name;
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
        var names = dir.Names();
        Assert.Equal(2, names.Length);
        Assert.All(names, n => Assert.StartsWith("store.json.corrupt-", n));
        Assert.Equal(["garbage 1", "garbage 2"], names.Select(n => File.ReadAllText(dir.File(n))).Order());
        Assert.Equal(2, log.Lines.Length);
    }

    sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_write_that_dies_after_the_temp_file_leaves_the_previous_store()
    {
        var s = Open();
        s.SetString("k", "old");
        s.SetInt("n", 1);
        string? seenTemp = null;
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
        Assert.Equal("old", r.GetString("k"));
        Assert.Equal(1, r.GetInt("n"));
        Assert.Empty(log.Lines);
        Assert.Equal(["store.json"], dir.Names());
    }

    [Fact]
    public void A_leftover_temp_file_of_a_killed_write_is_ignored_and_removed()
    {
        var s = Open();
        s.SetString("k", "old");
        var full = File.ReadAllText(s.FilePath).Replace("old", "new");
        File.WriteAllText(dir.File("store.json.tmp-0123456789abcdef"), full[..(full.Length / 2)]); // torn
        File.WriteAllText(dir.File("store.json.tmp-complete"), full); // complete but never renamed
        File.WriteAllText(dir.File("other.txt"), "not ours");

        using var log = new LogCapture(dir.Path);
        var r = Open();
        Assert.Equal("old", r.GetString("k"));
        Assert.Equal(["other.txt", "store.json"], dir.Names());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_write_that_cannot_reach_disk_is_logged_and_does_not_throw()
    {
        Directory.CreateDirectory(dir.File("store.json")); // a folder where the file should be
        using var log = new LogCapture(dir.Path);
        var s = Open();
        s.SetInt("a", 3);
        Assert.Equal(3, s.GetInt("a")); // kept for this run
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal(["store.json"], dir.Names()); // its temp file was removed
    }

    [Fact]
    public void A_folder_removed_while_running_is_created_again_on_the_next_write()
    {
        var s = Open();
        s.SetInt("a", 1);
        Directory.Delete(dir.Path, recursive: true);
        s.SetInt("b", 2);
        var r = Open();
        Assert.Equal((1, 2), (r.GetInt("a"), r.GetInt("b")));
    }

    [Fact]
    public void Null_keys_are_refused()
    {
        var s = Open();
        Assert.Throws<ArgumentNullException>(() => s.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => s.SetString(null!, "x"));
    }

    [Fact]
    public void Default_folder_follows_the_environment()
    {
        static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
            name => vars.FirstOrDefault(v => v.Name == name).Value;

        Assert.Equal("/d/custom", KeyValueStore.DefaultFolder(Env(("VANTAGE_DATA_DIR", "/d/custom"), ("XDG_DATA_HOME", "/x")), false, "/home/u", "/l"));
        Assert.Equal(Path.Combine("/x", "vantage"), KeyValueStore.DefaultFolder(Env(("XDG_DATA_HOME", "/x")), false, "/home/u", "/l"));
        Assert.Equal(Path.Combine("/home/u", ".local", "share", "vantage"), KeyValueStore.DefaultFolder(Env(("XDG_DATA_HOME", "relative")), false, "/home/u", "/l"));
        Assert.Equal(Path.Combine("/home/u", ".local", "share", "vantage"), KeyValueStore.DefaultFolder(Env(("VANTAGE_DATA_DIR", "")), false, "/home/u", "/l"));
        Assert.Equal(Path.Combine("/l", "vantage"), KeyValueStore.DefaultFolder(Env(), true, "C:/Users/u", "/l"));
        Assert.Equal(Path.Combine("/l", "vantage"), KeyValueStore.DefaultFolder(Env(), false, "", "/l"));
        Assert.False(string.IsNullOrEmpty(KeyValueStore.DefaultFolder())); // the real one: only computed, never created
    }
}
