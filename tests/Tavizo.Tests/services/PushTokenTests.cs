using Tavizo.Backend.Push;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>The installation's push token, from the embedded backend through the player data into the
/// player's node, in whole runs of the game.</summary>
[Collection(TestCollections.Game)]
public class PushTokenTests : IDisposable
{
    private readonly string cloudFolder = Directory.CreateTempSubdirectory("tavizo-cloud-").FullName;
    private string StoreFile => Path.Join(cloudFolder, "shared.store");

    public void Dispose()
    {
        try { Directory.Delete(cloudFolder, recursive: true); } catch (IOException) { }
    }

    private static string InstallationTokenOf(OnlineSession s) =>
        File.ReadAllText(Path.Join(s.DataDir, InstallationToken.FileName)).Trim();

    [Fact]
    public void The_token_is_written_at_profile_creation_and_at_each_profile_read_and_a_later_one_at_the_next_read()
    {
        using var s = new OnlineSession(StoreFile);
        string token = InstallationTokenOf(s);
        Assert.Equal(43, token.Length);
        // Taken at start-up, before anyone has signed in.
        Assert.Equal(token, s.Player.GetPlayerToken());

        s.Script(() => s.SignedIn, "press ProfileBoxOpen", "press OpenRegMenu", "type allRegFields[2] Zabo Keeper",
            "type allRegFields[3] keeper@example.com", "type allRegFields[4] s3cret-pass", "type allRegFields[5] s3cret-pass",
            "press SignUpNewPlayer");
        string node = $"GameUsers/{s.Player.GetPlayerID()}/PlayerToken";
        Assert.Equal(token, s.Tree(node));

        // The node lost it (written over from elsewhere, say): the next start's profile read, after the
        // silent sign-in, puts it back.
        s.At(node).SetValue(null);
        Assert.Null(s.Tree(node));
        s.Start();
        Assert.True(s.Player.GetSignInStatus());
        Assert.Equal(token, s.Tree(node));

        // A new token on the push client's own thread while the player is signed in: the player data
        // has it at the next frame, the node at the next profile read and not before.
        var storage = s.Engine.Find(ServicesBuilder.ObjectName)!.Require<VornStorage>();
        var pushThread = new Thread(() => storage.OnTokenReceived(null, "renewed-token"));
        pushThread.Start();
        pushThread.Join();
        s.Host.Step();
        Assert.Equal("renewed-token", s.Player.GetPlayerToken());
        Assert.Equal(token, s.Tree(node));
        s.Script(() => s.MenuReady && !s.Manager!.currentSignStatus, "press ProfileBoxOpen", "press logOut");
        s.Script(() => s.SignedIn, "press ProfileBoxOpen", "press OpenSignInMenu", "type allRegFields[0] keeper@example.com",
            "type allRegFields[1] s3cret-pass", "press SignInOldPlayer");
        Assert.Equal("renewed-token", s.Tree(node));
    }
}
