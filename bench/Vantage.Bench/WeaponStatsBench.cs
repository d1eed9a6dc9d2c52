/*
 * Times reading stats from one weapon, all six together and two alone. Setup takes the weapon the
 * manager has selected and raises its parts once, so the benchmarks only read.
 */
using BenchmarkDotNet.Attributes;
using Vantage.Engine;
using Vantage.Game;

namespace Vantage.Bench;

/// <summary>Reading the six effective stats of a fully upgraded catalogue weapon: expected to allocate nothing.</summary>
[MemoryDiagnoser]
public class WeaponStatsBench
{
    Runtime runtime = null!;
    string dataFolder = "";
    Weapon weapon = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "vantage-bench-" + Guid.NewGuid().ToString("N"));
        runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, RethrowErrors = true });
        var manager = new SceneObject("MainScripts").AddComponent<WeaponsManager>();
        // Read straight after the manager is added, with no frame stepped; a null selection stops
        // the run here.
        weapon = manager.SelectedWeapon ?? throw new InvalidOperationException("The catalogue selected no weapon.");
        foreach (var part in Weapon.StoredPartOrder) weapon.UpgradeLevels![part] = 5;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Summing makes the returned value depend on all six reads, so none can be dropped as unused.
    /// </summary>
    [Benchmark]
    public float SixStats() =>
        weapon.Damage + weapon.Range + weapon.Stability + weapon.MaxZoom + weapon.ClipSize + weapon.ReloadTime;

    [Benchmark]
    public int Damage() => weapon.Damage;

    [Benchmark]
    public float ReloadTime() => weapon.ReloadTime;
}
