using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tavizo.Backend;
using Tavizo.Platform;

namespace Tavizo.Bench;

/// <summary>What a player waits on from the embedded store, each call through its queue to its
/// completion: a sign-in at the production hash cost, a player node written and read back, and a
/// leaderboard of 50 entries read and ranked.</summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string folder = "";
    private EmbeddedCloud cloud = null!;
    private ICloudDatabaseReference player = null!;
    private ICloudDatabaseReference board = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tavizo-bench-store-").FullName;
        cloud = new EmbeddedCloud(folder);
        var user = Await(cloud.Auth!.CreateUserWithEmailAndPassword("player@example.org", "a password"));
        player = cloud.Database!.Root.Child("GameUsers").Child(user.UserId);
        board = cloud.Database.Root.Child("LeaderBoards").Child("Survival");
        for (int i = 0; i < 50; i++)
        {
            var entry = board.Child($"player{i:00}");
            entry.Child("Name").SetValue($"Player {i}");
            entry.Child("AvatarURL").SetValue("");
            entry.Child("Score").SetValue((i * 37 % 500).ToString(CultureInfo.InvariantCulture));
            entry.Child("AvatarID").SetValue((i % 17).ToString(CultureInfo.InvariantCulture));
        }
        cloud.WaitIdle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    private T Await<T>(PendingOperation<T> op)
    {
        cloud.WaitIdle();
        if (op.Status != PendingOperation.Done) throw new InvalidOperationException(op.Error);
        return op.Value!;
    }

    [Benchmark]
    public BackendUser SignIn() => Await(cloud.Auth!.SignInWithEmailAndPassword("player@example.org", "a password"));

    /// <summary>A profile's five keys and a backup's eight, then the node read whole, as a backup and
    /// the next sign-in's profile read do.</summary>
    [Benchmark]
    public object? PlayerNodeWriteAndRead()
    {
        foreach (var (key, value) in new[] { ("PlayerName", "Ann"), ("PlayerEmail", "player@example.org"), ("PlayerAvatar", "3"), ("AutoBackup", "True"), ("PlayerToken", "t0k3n") })
            player.Child(key).SetValue(value);
        var backup = player.Child("GameDataBackup");
        foreach (var (key, value) in new[] { ("PlayerScore", "120"), ("MusicMute", "False"), ("PlayerStars", "3,3,2,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0"),
                     ("PlayerLevel", "5"), ("TimePower", "1"), ("SpeedPower", "2"), ("HeroPower", "0"), ("OildPower", "4") })
            backup.Child(key).SetValue(value);
        return Await(player.GetValue());
    }

    /// <summary>The board read whole and its entries put in rank order by score.</summary>
    [Benchmark]
    public int BoardOf50ReadAndRanked()
    {
        var entries = (IReadOnlyDictionary<string, object?>)Await(board.GetValue())!;
        var ranked = entries
            .Select(e => (Id: e.Key, Score: int.Parse((string)((IReadOnlyDictionary<string, object?>)e.Value!)["Score"]!, CultureInfo.InvariantCulture)))
            .OrderByDescending(e => e.Score).ThenBy(e => e.Id, StringComparer.Ordinal)
            .ToList();
        return ranked.Count;
    }
}
