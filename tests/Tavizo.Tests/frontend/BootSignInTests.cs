/*
 * Boots a returning player against a MemoryAuth handed to BootFixture.Start, which then leaves its
 * scripted sign-in out, while profile answers still come from the fixture's queue; the stored
 * settings must be written before Start, and the end of the boot then shows who is signed in.
 */
using Tavizo.Scenes;
using Tavizo.Tests.Services;
using static Tavizo.Tests.Frontend.BootFixture;

namespace Tavizo.Tests.Frontend;

/// <summary>The boot's silent sign-in through the game's own account service and a backend that
/// answers on its own threads.</summary>
[Collection(TestCollections.Game)]
public class BootSignInTests
{
    [Theory]
    [InlineData("right-one", Outcome.Menu)]
    [InlineData("wrong-one", Outcome.SoftError)]
    public void The_boot_signs_a_returning_player_in_with_the_remembered_password(string remembered, Outcome outcome)
    {
        using var f = new BootFixture();
        var auth = new MemoryAuth();
        var user = auth.Add("ana@example.org", "right-one");
        f.Returning(p => p.SetSignInData(1, "ana@example.org", remembered), level: 3);
        // An empty queue answers false, which would stop even the right password at the soft box.
        // With the wrong password this answer stays unused.
        f.Accounts.Profiles.Enqueue(true);
        f.Start(auth: auth);

        // Each frame first lets the backend's answers arrive.
        Assert.True(f.Host.RunUntil(() =>
        {
            auth.WaitIdle();
            return f.Engine.SceneIndex == SceneIndex.Menu || f.Shown("softErrorBox");
        }, 30));
        // The loop above ends as soon as the soft box shows; RunToOutcome also waits until its
        // Retry button can be pressed.
        Assert.Equal(outcome, f.RunToOutcome());
        Assert.Equal(new[] { "SignInWithEmailAndPassword" }, auth.Calls);
        bool signedIn = outcome == Outcome.Menu;
        Assert.Equal(signedIn ? user.UserId : "", f.Player.GetPlayerID());
        Assert.Equal(signedIn, f.Player.GetSignInStatus());
        Assert.Equal(signedIn, f.Accounts.Calls.Contains($"GetPlayerProfileData({user.UserId})"));
    }

    [Fact]
    public void A_remembered_account_of_a_kind_that_cannot_sign_in_gets_the_soft_box()
    {
        using var f = new BootFixture();
        var auth = new MemoryAuth();
        f.Returning(p => p.SetSignInData(2, "", ""), level: 3);
        f.Start(auth: auth);
        Assert.Equal(Outcome.SoftError, f.RunToOutcome());
        // The box comes without a single call to the backend.
        Assert.Empty(auth.Calls);
    }
}
