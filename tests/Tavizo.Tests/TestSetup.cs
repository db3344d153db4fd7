// The tests run side by side, a collection at a time on each thread; TestCollections says how they are grouped.
[assembly: Xunit.TestCollectionOrderer("Tavizo.Tests.SlowestFirst", "Tavizo.Tests")]

namespace Tavizo.Tests;

internal static class TestSetup
{
    /// <summary>No test writes painted pictures into the user's own cache folder: the windows the tests
    /// start inherit this, and a test of the picture store names a folder of its own.</summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void KeepPicturesOffTheUsersCache() =>
        Environment.SetEnvironmentVariable(Tavizo.Content.PictureStore.Variable, "off");
}
