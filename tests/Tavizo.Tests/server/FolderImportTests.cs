/*
 * Fills a data folder before any server has run, with a configuration file, two pictures and a
 * data protection key, then starts a server over it and checks the store directly and through a
 * game client. The fixture creates the folder when it is constructed, so the test calls Start
 * itself once the files are in place. An operator's change and a restart then show that the values
 * still in the file do not replace newer ones in the store.
 */
using System.Net.Http.Json;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.DependencyInjection;
using Tavizo.Backend;
using Tavizo.Backend.Store;
using Tavizo.Platform;
using Tavizo.Server.Routes;
using Tavizo.Server.Web;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>A server of an earlier version kept its remote configuration, storage and page keys as
/// files of its folder: the first start over the store takes them in, and no later start brings them back.</summary>
public sealed class FolderImportTests : IAsyncDisposable
{
    private readonly ServerFixture server = new();

    public ValueTask DisposeAsync() => server.DisposeAsync();

    [Fact]
    public async Task A_folders_configuration_pictures_and_page_keys_are_taken_into_the_store_once()
    {
        string configFile = Path.Join(server.DataDir, EmbeddedBackend.RemoteConfigFileName);
        // Mixes JSON numbers and strings on purpose for the check below: the store holds text, so
        // 2.5 becomes "2.5" and 3 becomes "3".
        const string config = """{ "aNDGameVer": 2.5, "iOSGameVer": "2.5", "AdCounter": 3, "AdImageName": "old.png" }""";
        File.WriteAllText(configFile, config);
        string ads = Path.Join(server.DataDir, EmbeddedStorage.FolderName, "OstrelAds");
        Directory.CreateDirectory(ads);
        // Six bytes long, so the later read with a limit of 5 must give the size 6 and no bytes.
        byte[] picture = [0xFF, 0xD8, 0xFF, 1, 2, 3];
        File.WriteAllBytes(Path.Join(ads, "old.png"), picture);
        // One byte over the limit: the import leaves it out and reports it by name, and the start
        // still succeeds.
        File.WriteAllBytes(Path.Join(ads, "huge.png"), new byte[ResourceRoutes.MaxStorageBytes + 1]);
        var services = new ServiceCollection();
        services.AddDataProtection().SetApplicationName("Tavizo.Server").PersistKeysToFileSystem(new DirectoryInfo(Path.Join(server.DataDir, WebPages.KeysFolderName)));
        // Kept outside the block because the provider is disposed before the server starts; only
        // the id is needed, to find the same key among the store's elements.
        Guid oldKey;
        using (var provider = services.BuildServiceProvider())
            oldKey = provider.GetRequiredService<IKeyManager>().CreateNewKey(DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(90)).KeyId;

        await server.Start();
        Assert.Contains(server.Problems, p => p.Contains("huge.png") && p.Contains("not taken"));
        var store = new StoreFile(Path.Join(server.DataDir, StoreFile.DefaultFileName));
        Assert.Contains(new StoreKeyRepository(store).GetAllElements(), e => (string?)e.Attribute("id") == oldKey.ToString());
        using (var c = store.Open())
        {
            // Compares the whole table, so a row that the file did not have would fail the test as
            // well.
            Assert.Equal(new Dictionary<string, string> { ["aNDGameVer"] = "2.5", ["iOSGameVer"] = "2.5", ["AdCounter"] = "3", ["AdImageName"] = "old.png" }, ConfigRows.All(c));
            // With no effective limit a null can only mean that there is no row; a row over a
            // limit would still give its size.
            Assert.Null(StorageRows.Get(c, "OstrelAds/huge.png", long.MaxValue));
            // Over the limit, the size alone comes back: the bytes are not read.
            Assert.Equal((picture.Length, (byte[]?)null), StorageRows.Get(c, "OstrelAds/old.png", picture.Length - 1)!.Value);
        }
        var (client, _) = server.SignedUp("ann@example.org");
        Assert.Equal(picture, Done(client, client.Storage.GetBytes("", new[] { "OstrelAds", "old.png" }, 1 << 20)).Bytes);

        // Runs in this process on the store of the server that is still up. The file keeps saying
        // 2.5, so the two sources now disagree.
        Assert.Equal(0, Tavizo.Server.Operator.OperatorCommands.Run(server.Options(), ["config", "set", "aNDGameVer", "3.0"], TextWriter.Null, _ => { }));
        await server.Restart();
        var values = (await server.Raw.GetFromJsonAsync<System.Text.Json.JsonElement>("v1/config")).GetProperty("values");
        // A second import would have put 2.5 back. The untouched iOSGameVer shows that the first
        // import's values survive the restart.
        Assert.Equal(("3.0", "2.5"), (values.GetProperty("aNDGameVer").GetString(), values.GetProperty("iOSGameVer").GetString()));
        // The file is the embedded game's, left as it was.
        Assert.Equal(config, File.ReadAllText(configFile));
    }
}
