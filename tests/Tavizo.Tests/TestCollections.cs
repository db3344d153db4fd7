using Xunit.Abstractions;

namespace Tavizo.Tests;

/// <summary>
/// The groups the tests run in. A test class in none of them is a collection of its own and runs beside
/// every other. Tests within one collection run one after another.
/// </summary>
public static class TestCollections
{
    /// <summary>Tests that run the game in this process (an engine with the game's scenes, a session
    /// fixture, <c>Program.Main</c>): its scenes keep their state in statics (DataHolder, LevelControl,
    /// HeroControl, the preferences in force), so only one such test runs at a time, beside the others.</summary>
    public const string Game = "the game in this process";

    /// <summary>Tests that change what every thread of the process sees (an environment variable, the
    /// console's writers): they run alone, after the rest.</summary>
    public const string ProcessWide = "process-wide settings";
}

[CollectionDefinition(TestCollections.Game)]
public sealed class GameCollection;

[CollectionDefinition(TestCollections.ProcessWide, DisableParallelization = true)]
public sealed class ProcessWideCollection;

/// <summary>Starts the collections that take longest first (the windows, then the game's): started last,
/// they would run on alone after the quick ones are done.</summary>
public sealed class SlowestFirst : ITestCollectionOrderer
{
    private static readonly string[] Slowest =
    [
        "Tavizo.Tests.Desktop.WineTests", "Tavizo.Tests.Desktop.WindowInputTests", "Tavizo.Tests.Desktop.WindowTests",
        "Tavizo.Tests.Desktop.DrawingMatchTests", "Tavizo.Tests.Desktop.PublishedBuildTests",
        "Tavizo.Tests.Determinism.RuntimeSettingsTests",
        TestCollections.Game,
    ];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => Rank(c)).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(ITestCollection c)
    {
        for (int i = 0; i < Slowest.Length; i++)
            if (c.DisplayName == Slowest[i] || c.DisplayName.EndsWith(" " + Slowest[i], StringComparison.Ordinal)) return i;
        return Slowest.Length;
    }
}
