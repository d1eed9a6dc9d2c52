using BenchmarkDotNet.Attributes;
using Vantage.Engine;

namespace Vantage.Bench;

/// <summary>
/// One stored value written through to disk, on a store holding a played game's keys (the owned-weapon and
/// progress texts included): temporary file, flush, rename to the backup, rename in, folder flush. And opening
/// that store, which reads it key by key.
/// </summary>
[MemoryDiagnoser]
public class StoreWriteBench
{
    string folder = "";
    KeyValueStore store = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "vantage-bench-store-" + Guid.NewGuid().ToString("N"));
        store = new KeyValueStore(folder);
        foreach (var key in new[] { "UserCoin", "UserDiamond", "UserEnergy", "Language", "bloodactive", "ADValue" }) store.SetInt(key, 7);
        store.SetFloat("MusicVolume", 0.5f);
        store.SetFloat("OtherVolume", 0.5f);
        store.SetString("PrevDatee", "2026-12-23 10:00:00 +00:00");
        store.SetString("SelectedWeaponName", "Hunting Rifle");
        store.SetString("UserUpgrades", string.Concat(Enumerable.Repeat("""{"Name":"Hunting Rifle", "Ammo":"0", "Body":"0", "Clip":"0", "Grip":"0", "Muzzle":"0", "Scope":"0", "Purchased":"true", "Tier":"1", "Class":"1"}, """, 12)));
        store.SetString("LevelSaveData", string.Concat(Enumerable.Repeat("\"false\", ", 27)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void SetInt() => store.SetInt("UserCoin", ++n);

    [Benchmark]
    public int Open() => new KeyValueStore(folder).GetInt("UserCoin");
}
