/*
 * Times four calls on one VornLocal: saving and loading the settings, and saving and loading the
 * progress. Setup builds an engine over a new temporary folder, fills in sign-in and level state
 * and saves both files once, so a read benchmark has files to load even when no write benchmark
 * ran before it. The benchmarks share that instance and folder until Cleanup deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Bench;

/// <summary>Writing and reading each save file as the game does it: through the disk, whole, with the
/// temporary-file move and (for the settings) the sealed password.</summary>
[MemoryDiagnoser]
public class SaveFileBench
{
    private string folder = "";
    private VornLocal local = null!;

    [GlobalSetup]
    public void Setup()
    {
        Tavizo.App.GameSession.ResetProcessState();
        folder = Directory.CreateTempSubdirectory("tavizo-bench-").FullName;
        var engine = new Engine(new SeededRandom(1)) { DataFolder = folder };
        var services = ServicesBuilder.Build(engine);
        local = services.Require<VornLocal>();
        // The key file lies inside the temporary folder, so Cleanup removes it along with the
        // saves.
        local.CredentialStore = new KeyFileCredentialStore(Path.Join(folder, "bench.key"));
        local.RunVornLocal(VornLocal.SettingsFileName, VornLocal.ProgressFileName);
        var player = services.Require<VornContainer>();
        player.SetSignInData(1, "player@example.org", "a remembered password");
        player.SetSaveFileID("player@example.org");
        DataHolder.playerLevel = 14;
        for (int i = 0; i < 13; i++) DataHolder.playerStar[i] = 3;
        local.VornLocalSave(false);
        local.GameLocalSave();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public void WriteSettings() => local.VornLocalSave(false);

    [Benchmark]
    public bool ReadSettings() => local.VornLocalLoad();

    [Benchmark]
    public void WriteProgress() => local.GameLocalSave();

    [Benchmark]
    public void ReadProgress() => local.GameLocalLoad();
}
