using System.Xml.Linq;
using Tavizo.Backend;
using Tavizo.Backend.Store;
using Tavizo.Platform;
using Tavizo.Server.Web;

namespace Tavizo.Server;

/// <summary>
/// Moves what a server of an earlier version kept as files of its data folder into the store, once:
/// the remote configuration (<c>RemoteConfig.json</c>), the storage folder and the page keys. A table
/// that has rows already is left alone, so that only the first server over a shared database brings
/// its folder's files, and no later start brings back a value the operator has since changed. The
/// files stay where they are, unread; a game playing embedded over the same folder still reads its own.
/// </summary>
internal static class FolderImport
{
    public static void Run(IStore store, string dataDir, Action<string>? reported)
    {
        store.Run(c => Config(c, dataDir, reported));
        store.Run(c => Storage(c, dataDir, reported));
        store.Run(c => PageKeys(c, dataDir, reported));
    }

    private static void Config(System.Data.Common.DbConnection c, string dataDir, Action<string>? reported)
    {
        var embedded = new EmbeddedBackend(dataDir) { Reported = reported };
        bool fromFile = File.Exists(embedded.RemoteConfigPath);
        // A server without a file starts with the values a fresh game starts with.
        var values = fromFile ? embedded.ReadStore() : EmbeddedBackend.FirstStartValues.ToDictionary(p => p.Key, p => RemoteConfigValue.TextOf(p.Value)!, StringComparer.Ordinal);
        if (ConfigRows.FillIfEmpty(c, values) && fromFile)
            reported?.Invoke($"the remote configuration of {embedded.RemoteConfigPath} is now in the store; `config set` changes it there, and the file is no longer read");
    }

    private static void Storage(System.Data.Common.DbConnection c, string dataDir, Action<string>? reported)
    {
        string root = Path.Join(dataDir, EmbeddedStorage.FolderName);
        if (!Directory.Exists(root) || StorageRows.Any(c)) return;
        int taken = 0;
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(file);
            string path = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            if (info.Length > Routes.ResourceRoutes.MaxStorageBytes)
            {
                reported?.Invoke($"{file} is {info.Length} bytes, over the {Routes.ResourceRoutes.MaxStorageBytes} a storage file may have; it was not taken into the store");
                continue;
            }
            StorageRows.Put(c, path, File.ReadAllBytes(file));
            taken++;
        }
        if (taken > 0) reported?.Invoke($"the {taken} files of {root} are now in the store; `storage put` adds to them there, and the folder is no longer read");
    }

    private static void PageKeys(System.Data.Common.DbConnection c, string dataDir, Action<string>? reported)
    {
        string folder = Path.Join(dataDir, WebPages.KeysFolderName);
        if (!Directory.Exists(folder) || PageKeyRows.All(c).Count > 0) return;
        foreach (string file in Directory.EnumerateFiles(folder, "*.xml"))
        {
            try { PageKeyRows.Add(c, Path.GetFileNameWithoutExtension(file), XElement.Load(file).ToString(SaveOptions.DisableFormatting)); }
            // A key that cannot be read only costs the forms made under it, which the visitor opens again.
            catch (System.Xml.XmlException e) { reported?.Invoke($"the page key {file} could not be read ({e.Message}); it was not taken into the store"); }
        }
    }
}
