/*
 * Builds the game's services on an engine over a temporary folder and records what they ask of the
 * boot and menu controllers and the cloud database. The constructor swaps in the key file store,
 * the fake database client and the fake controllers before it calls RunVornLocal, so a test
 * receives services whose start calls have already been made. Controller calls collect in Calls
 * and database writes in Database.Writes, both in call order. Dispose removes the folder with what
 * was saved in it.
 */
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Tests.Frontend;

/// <summary>A services object on an engine whose data folder is a fresh temporary folder, with
/// stand-ins for the boot and menu controllers and for the cloud database.</summary>
public sealed class SaveFixture : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("tavizo-save-").FullName;
    public readonly Engine Engine;
    public readonly SceneObject Services;
    public readonly VornLocal Local;
    public readonly VornContainer Player;
    public readonly FakeDatabase Database = new();
    public readonly ControllerLog Calls = new();

    public SaveFixture(bool withControllers = true)
    {
        // Static session state outlives a fixture, so it is reset before the engine and services
        // are built.
        Tavizo.App.GameSession.ResetProcessState();
        Engine = new Engine(new SeededRandom(1)) { DataFolder = Folder };
        Services = ServicesBuilder.Build(Engine);
        Local = Services.Require<VornLocal>();
        Player = Services.Require<VornContainer>();
        // The key lies inside the temporary folder, so each fixture has its own and Dispose
        // deletes it too.
        Local.CredentialStore = new KeyFileCredentialStore(Path.Join(Folder, "test.key"));
        var db = Services.Require<VornDatabase>();
        db.Client = Database;
        db.RunVornDatabase();
        // The controllers must exist before RunVornLocal below, or calls made during it would have
        // no one to record them.
        if (withControllers)
        {
            Engine.Create("boot").Add(new FakeBoot(Calls));
            Engine.Create("menu").Add(new FakeMenu(Calls));
        }
        Local.RunVornLocal(VornLocal.SettingsFileName, VornLocal.ProgressFileName);
    }

    public string SettingsPath => Path.Join(Folder, VornLocal.SettingsFileName);
    public string ProgressPath => Path.Join(Folder, VornLocal.ProgressFileName);

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing the test; exceptions
        // other than IOException still get through.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    public sealed class ControllerLog : List<string>;

    private sealed class FakeBoot(ControllerLog log) : Behaviour, IBootController
    {
        public void VornFileCheck(bool status) => log.Add($"VornFileCheck({status})");
        public void ProcessGameLocalLoad() => log.Add("ProcessGameLocalLoad");
        public void MoveToNextScene() => log.Add("MoveToNextScene");
        public void LoadTheNextScene() => log.Add("LoadTheNextScene");
    }

    private sealed class FakeMenu(ControllerLog log) : Behaviour, IMenuController
    {
        public void CloseCloudMenu(bool updated) => log.Add($"CloseCloudMenu({updated})");
        public void PrepareMenusData() => log.Add("PrepareMenusData");
    }

    /// <summary>Records every write as "path = value" ("path removed" for a removal).</summary>
    public sealed class FakeDatabase : ICloudDatabaseClient
    {
        public readonly List<string> Writes = new();
        public ICloudDatabaseReference Root => new Reference(this, "");

        private sealed class Reference(FakeDatabase db, string path) : ICloudDatabaseReference
        {
            /// <summary>
            /// The root's path is empty, so the first child gets no leading slash:
            /// Child("a").Child("b") gives "a/b".
            /// </summary>
            public ICloudDatabaseReference Child(string key) => new Reference(db, path.Length == 0 ? key : path + "/" + key);
            public void SetValue(string? text) => db.Writes.Add(text == null ? $"{path} removed" : $"{path} = {text}");
            public PendingOperation<object?> GetValue() => PendingOperation<object?>.FailedWith("reads are not recorded");
        }
    }
}
