using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavizo.Tests.App;

/// <summary>Seeded, scripted runs whose game state was recorded before the desktop's own features (pause,
/// preferences, replays) came: with those features unused, the same run must still end the same way.</summary>
[Collection(TestCollections.Game)]
public sealed class UnchangedRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-unchanged-").FullName;
    private static readonly string Runs = Path.Combine(AppContext.BaseDirectory, "app", "runs");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(6)]
    [InlineData(27)]
    public void ASeededScriptedRunEndsInTheRecordedState(int level)
    {
        var dump = Path.Combine(dir, "state.json");
        int code = Tavizo.Desktop.Program.Main(["--headless", "--data-dir", Path.Combine(dir, "data"), "--seed", "11",
            "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "4000",
            "--script", Path.Combine(Runs, "moves.txt"), "--dump-state", dump]);
        Assert.Equal(0, code);

        var state = JsonNode.Parse(File.ReadAllText(dump))!.AsObject();
        // The screen's buttons, texts and fields and the player's record are the menus' business; the run is the rest.
        foreach (var part in new[] { "buttons", "texts", "inputs", "player" }) state.Remove(part);
        var expected = JsonNode.Parse(File.ReadAllText(Path.Combine(Runs, $"level{level}-seed11.json")));
        Assert.True(JsonNode.DeepEquals(expected, state), $"the run ended otherwise:\n{state.ToJsonString(new JsonSerializerOptions { WriteIndented = true })}");
    }
}
