using Tavizo.Backend.Http;

namespace Tavizo.Load;

/// <summary>A backend server at an address, each player with the game's own HTTP client of it and a
/// data folder of its own for that client, removed after the run.</summary>
public sealed class HttpLoadBackend(Uri address) : ILoadBackend
{
    private readonly string root = Directory.CreateTempSubdirectory("tavizo-load-http-").FullName;
    private readonly List<HttpBackend> clients = new();

    public string Name => $"the server at {address}";

    public PlayerClients Join(int player)
    {
        // The client reports writes the server refused (another player's board entry the menu's trim
        // deletes, say); the run counts what matters itself, so those go unprinted.
        var client = new HttpBackend(address, Path.Join(root, $"player-{player}"));
        lock (clients) clients.Add(client);
        return new PlayerClients(client.Auth, client.Database, client.WaitIdle);
    }

    public void Dispose()
    {
        lock (clients)
            foreach (var c in clients) c.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
