using Tavizo.Platform;

namespace Tavizo.Tests;

/// <summary>
/// A player who presses whatever is on the screen, and the game's keys, at random: through the boot,
/// menu, map, levels, survival, ads and panels, for minutes of game time. Quitting starts the game
/// again on the same data folder, as a player would.
/// </summary>
[Collection(TestCollections.Game)]
public class RandomPressTests
{
    private static readonly string[] Keys = { "Left", "Right", "A", "D", "1", "2", "3", "4", "Escape" };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void NoSequenceOfPressesBreaksTheGame(int seed)
    {
        using var s = new SessionFixture();
        var random = new Random(seed);
        var recent = new Queue<string>();
        var scenes = new HashSet<int>();
        for (int frame = 0; frame < 30000; frame++)
        {
            if (s.Engine.QuitRequested) s.Start();
            if (frame % 15 == 0)
            {
                string input;
                var names = DrawList.ButtonNames(s.Engine).Where(n => n is not ("er1_Exit" or "er3_Exit")).ToList();
                if (random.Next(6) == 0 || names.Count == 0)
                {
                    // The back key quits from the menu, so it comes more rarely than the others.
                    input = Keys[random.Next(random.Next(20) == 0 ? Keys.Length : Keys.Length - 1)];
                    s.Host.Key(input);
                }
                else
                {
                    input = names[random.Next(names.Count)];
                    s.Host.Press(input);
                }
                recent.Enqueue($"frame {frame}, scene {s.Engine.SceneIndex}: {input}");
                if (recent.Count > 12) recent.Dequeue();
            }
            try
            {
                s.Host.Step();
            }
            catch (Exception e)
            {
                Assert.Fail($"{e}\nlast inputs:\n{string.Join("\n", recent)}");
            }
            scenes.Add(s.Engine.SceneIndex);
        }
        // The walk went everywhere a player goes: boot, menu, map and play.
        Assert.Equal(new[] { 0, 1, 2, 3 }, scenes.Order());
    }
}
