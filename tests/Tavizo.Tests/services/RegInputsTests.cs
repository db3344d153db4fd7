/*
 * Works the account forms of the menu as a player would, typing into fields and pressing buttons,
 * over in-memory accounts and profiles. The fixture supplies both: Auth answers sign-in and
 * sign-up, Cloud holds the profiles by user id, and Profiles records the profile calls. Input
 * refused by a form is checked at once, as nothing is sent; what goes to the backend ends on a
 * worker thread, so those tests wait with Settle before they look. Fields 0 and 1 belong to the
 * sign-in form, 2 to 5 to registration.
 */
using Tavizo.Scenes;

namespace Tavizo.Tests.Services;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with the other
/// game tests.
/// </summary>
[Collection(TestCollections.Game)]
public class RegInputsTests
{
    /// <summary>
    /// The messages expected here are those of the first language, so the fixture has to show its
    /// texts in it.
    /// </summary>
    private static readonly AccountTexts English = AccountTemplates.Languages[0];

    /// <summary>
    /// Each case passes the checks before the one it is meant to fail, which also pins their order:
    /// name, e-mail, password, repeated password. Thus "abc" is reported as a bad name though the
    /// e-mail is still empty, and "123456" passes as a password but fails for want of its repeat.
    /// The last case differs in one capital letter, so the repeat is compared with regard to case.
    /// </summary>
    public static TheoryData<string, string[], string> RejectedInput => new()
    {
        // form, (field, text) pairs, the message shown
        { "OpenSignInMenu", new[] { "0", "" }, English.errorEmail_A },
        { "OpenSignInMenu", new[] { "0", "player@example" }, English.errorEmail_B },
        { "OpenSignInMenu", new[] { "0", ".@", "1", "12345" }, English.errorPass_A },
        { "OpenRegMenu", new[] { "2", "abc" }, English.errorName },
        { "OpenRegMenu", new[] { "2", "abcd", "3", "" }, English.errorEmail_A },
        { "OpenRegMenu", new[] { "2", "abcd", "3", "a.b@c", "4", "12345" }, English.errorPass_A },
        { "OpenRegMenu", new[] { "2", "abcd", "3", "a.b@c", "4", "123456" }, English.errorPass_B },
        { "OpenRegMenu", new[] { "2", "abcd", "3", "a.b@c", "4", "Secret1", "5", "secret1" }, English.errorPass_C },
    };

    [Theory]
    [MemberData(nameof(RejectedInput))]
    public void TheFirstFailedCheckIsShownAndNothingIsSent(string form, string[] typed, string message)
    {
        using var f = new AccountFixture();
        f.Press("ProfileBoxOpen");
        Assert.True(f.Shown("registerBox"));
        f.Press(form);
        // The array alternates field number and text, hence the step of two.
        for (int i = 0; i < typed.Length; i += 2) f.Type($"allRegFields[{typed[i]}]", typed[i + 1]);
        f.Press(form == "OpenRegMenu" ? "SignUpNewPlayer" : "SignInOldPlayer");

        Assert.Equal(message, f.Text("errorBoxText"));
        Assert.True(f.Shown("errorBox"));
        // A call is recorded as soon as it starts, so an empty list proves, without waiting, that
        // nothing was sent.
        Assert.Empty(f.Auth.Calls);
        Assert.False(f.Shown("loadingBox"));
        // Closing the box returns to the same form, with what was typed still there.
        f.Press("CloseErrorBox");
        Assert.True(f.Shown(form == "OpenRegMenu" ? "registerMenu" : "signInMenu"));
        // The last pair typed is the one read back: its field number is next to last in the array,
        // its text last.
        Assert.Equal(typed[^1], f.Field($"allRegFields[{typed[^2]}]"));
    }

    /// <summary>
    /// The lower limits from the accepting side: ".@" as e-mail, six characters as password, four
    /// as name. One character less in the password or the name is refused in the rejected cases.
    /// </summary>
    [Fact]
    public void TheShortestAcceptedValuesReachTheBackend()
    {
        using var f = new AccountFixture();
        // Stores a profile under the new account's id, so that the sign-in finds one to read.
        f.Cloud[f.Auth.Add(".@", "123456").UserId] = ("Dotty", 0);
        f.SignIn(".@", "123456");
        f.Settle(() => f.SignedIn, "a two-character address and a six-character password pass the form");

        f.Press("ProfileBoxOpen");
        f.Press("logOut");
        f.Register("abcd", "new@example.com", "654321");
        Assert.Equal("abcd", f.Player.GetPlayerName());
    }

    [Fact]
    public void ASignUpMakesTheAccountAndTheMenuCreatesItsProfile()
    {
        using var f = new AccountFixture();
        f.Register("Zabo Keeper", "keeper@example.com", "s3cret!");

        var player = f.Player;
        Assert.StartsWith("uid-", player.GetPlayerID());
        Assert.Equal((1, "keeper@example.com", "s3cret!"), (player.GetSignInMethod(), player.GetPlayerEmail(), player.GetPlayerPass()));
        Assert.Equal(("Zabo Keeper", 0), f.Cloud[player.GetPlayerID()]);
        // The list must match exactly: a sign-up creates the profile once and reads none.
        Assert.Equal(new[] { $"CreatePlayerProfile({player.GetPlayerID()})" }, f.Profiles.Calls);
        Assert.True(player.GetSignInStatus());
        // The menu shows the new name at once, on the badge under the modes.
        Assert.True(f.Shown("playerCard"));
        Assert.Equal("Zabo Keeper", f.Text("allNameFields[0]"));
        Assert.True(f.Shown("gameSettings"));
        Assert.False(f.Shown("registerMenu"));
    }

    /// <summary>
    /// Pins the order of two steps: the account is in the settings file before the profile is asked
    /// for.
    /// </summary>
    [Fact]
    public void ASignInWritesTheSettingsBeforeTheProfileIsRead()
    {
        using var f = new AccountFixture();
        var user = f.Auth.Add("old@example.com", "password1");
        f.Cloud[user.UserId] = ("Old Hand", 4);
        bool settingsHadTheAccount = false;
        // The account's e-mail as the backend keeps it, whatever the letter case typed.
        f.Profiles.OnRead = () => settingsHadTheAccount = File.ReadAllBytes(f.Local.VornFilePath).AsSpan()
            .IndexOf("old@example.com"u8) >= 0;

        f.SignIn("OLD@example.com", "password1");
        f.Settle(() => f.SignedIn, "the returning player was not signed in");
        Assert.True(settingsHadTheAccount);
        Assert.Equal(("Old Hand", 4), (f.Player.GetPlayerName(), f.Player.GetPlayerAvatar()));
        // The account already has a profile, which must be read and not created anew over the
        // stored name and avatar.
        Assert.DoesNotContain(f.Profiles.Calls, c => c.StartsWith("CreatePlayerProfile", StringComparison.Ordinal));
    }

    /// <summary>
    /// The password is long enough for the form, so the refusal comes from the backend and shows
    /// the general message instead of a field's own.
    /// </summary>
    [Fact]
    public void ARefusedSignInShowsTheMainMessageAndKeepsTheTypedText()
    {
        using var f = new AccountFixture();
        f.Auth.Add("old@example.com", "password1");
        f.SignIn("old@example.com", "password2");
        f.Settle(() => f.Shown("errorBox"), "the refusal was not shown");
        Assert.Equal(English.errorMain, f.Text("errorBoxText"));
        Assert.False(f.Shown("loadingBox"));
        Assert.False(f.Player.GetSignInStatus());

        f.Press("CloseErrorBox");
        Assert.True(f.Shown("signInMenu"));
        Assert.Equal("old@example.com", f.Field("allRegFields[0]"));
    }

    /// <summary>
    /// The address belongs to no account, yet the reset succeeds while online; offline it fails.
    /// Both outcomes use the same box and differ in the text.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APasswordResetAlwaysEndsInTheBoxWithItsOutcome(bool online)
    {
        using var f = new AccountFixture();
        f.Auth.Online = online;
        f.Press("ProfileBoxOpen");
        f.Press("OpenSignInMenu");
        f.Type("allRegFields[0]", "nobody@example.com");
        f.Press("ResetPassword");
        f.Settle(() => f.Shown("errorBox"), "the reset did not end in the box");
        Assert.Equal(online ? English.passReset_OK : English.passReset_NO, f.Text("errorBoxText"));
    }

    /// <summary>
    /// The minimum of four characters counts what the shaper leaves: "ab~c~" has five typed but
    /// shows three and is refused, "abcd~" shows four and passes. The player data keeps the mark,
    /// and the badge shows the name without it.
    /// </summary>
    [Theory]
    [InlineData("ab~c~", false)]
    [InlineData("abcd~", true)]
    public void TheNameIsMeasuredAsShownAndKeptAsTyped(string typed, bool accepted)
    {
        using var f = new AccountFixture();
        f.Engine.TextShaper = new MarkDroppingShaper();
        f.Press("ProfileBoxOpen");
        f.Press("OpenRegMenu");
        f.Type("allRegFields[2]", typed);
        f.Type("allRegFields[3]", "mark@example.com");
        f.Type("allRegFields[4]", "secret1");
        f.Type("allRegFields[5]", "secret1");
        f.Press("SignUpNewPlayer");
        // The field keeps the typed text: it draws it through the shaper itself.
        Assert.Equal(typed, f.Field("allRegFields[2]"));
        if (!accepted)
        {
            Assert.Equal(English.errorName, f.Text("errorBoxText"));
            return;
        }
        f.Settle(() => f.SignedIn, "the account was not made");
        Assert.Equal(typed, f.Player.GetPlayerName());
        Assert.Equal("abcd", f.Text("allNameFields[0]"));
    }

    /// <summary>
    /// Covers the keys in both places where a field can be focused: the account forms and the
    /// profile box. A single Escape must never both end the editing and leave the screen.
    /// </summary>
    [Fact]
    public void EnterInAFieldSubmitsItsFormAndEscapeGoesBack()
    {
        using var f = new AccountFixture();
        f.Cloud[f.Auth.Add("keys@example.com", "secret1").UserId] = ("Keyboard", 0);
        Tavizo.Platform.TextInput Input(string name) => f.Engine.Find(name)!.Require<Tavizo.Platform.TextInput>();

        f.Press("ProfileBoxOpen");
        f.Press("OpenRegMenu");
        Input("allRegFields[3]").Focus();
        // The first Escape ends the editing; the next is the back key, which takes the form's way back.
        f.Host.Key("Escape");
        f.Host.Step();
        Assert.True(f.Shown("registerMenu"));
        Assert.False(Input("allRegFields[3]").Focused);
        f.Host.Key("Escape");
        f.Host.Step();
        Assert.True(f.Shown("registerBox"));
        // The back key was used up by the form and did not go on to quit the game.
        Assert.False(f.Engine.QuitRequested);

        f.Press("OpenSignInMenu");
        f.Type("allRegFields[0]", "keys@example.com");
        f.Type("allRegFields[1]", "secret1");
        Input("allRegFields[1]").Focus();
        f.Host.Key("Enter");
        f.Settle(() => f.SignedIn, "Enter did not sign in");

        f.Press("ProfileBoxOpen");
        // The same two steps in the profile box: the first Escape leaves it open, the second
        // closes it.
        Input("profileInputs").Focus();
        f.Host.Key("Escape");
        f.Host.Step();
        Assert.True(f.Shown("profileBox"));
        f.Host.Key("Escape");
        f.Host.Step();
        Assert.False(f.Shown("profileBox"));
    }

    /// <summary>
    /// Tries a wrong password and then the right one, so that both a refused and an accepted secret
    /// have passed through the game before the dump and the trace are searched.
    /// </summary>
    [Fact]
    public void NoPasswordReachesTheStateDumpOrTheTrace()
    {
        using var f = new AccountFixture();
        var trace = new List<string>();
        f.Engine.Trace = trace.Add;
        f.Auth.Add("dump@example.com", "Hidden-Pass-1");
        f.Press("ProfileBoxOpen");
        f.Press("OpenSignInMenu");
        f.Type("allRegFields[0]", "dump@example.com");
        f.Type("allRegFields[1]", "Wrong-Pass-2");
        f.Press("SignInOldPlayer");
        f.Settle(() => f.Shown("errorBox"), "the refusal was not shown");
        f.Press("CloseErrorBox");
        f.Type("allRegFields[1]", "Hidden-Pass-1");
        f.Press("SignInOldPlayer");
        // No profile is stored for this account, so the wait accepts either ending: signed in, or
        // the account error box.
        f.Settle(() => f.Player.GetSignInStatus() || f.Shown("authErrorBox"), "the sign-in did not end");

        string dump = Tavizo.App.StateDump.ToJson(f.Engine);
        // Shows that the dump does cover the account's data; without this, the missing passwords
        // would prove little.
        Assert.Contains("dump@example.com", dump);
        foreach (var secret in new[] { "Hidden-Pass-1", "Wrong-Pass-2" })
        {
            Assert.DoesNotContain(secret, dump);
            Assert.DoesNotContain(trace, line => line.Contains(secret));
        }
        Assert.NotEmpty(trace); // the refusal was noted, without the password
    }

    /// <summary>
    /// Walks through the account screens without signing in. Opening the cloud menu hides the game
    /// settings, and leaving the registration screens must bring them back with the cloud menu
    /// closed.
    /// </summary>
    [Fact]
    public void LeavingTheScreensReportsNoAccountAndTheMenuComesBack()
    {
        using var f = new AccountFixture();
        f.Press("OpenCloudMenu");
        Assert.False(f.Shown("gameSettings"));
        f.Press("OpenSignInMenu");
        f.Press("ExitSignInMenu");
        Assert.True(f.Shown("registerBox"));
        f.Press("ShowPrivacyPolicy");
        Assert.Equal(new[] { "https://tavizo.example.com/privacy" }, f.Opened);
        f.Press("ExitRegSystem");
        Assert.False(f.Shown("registerBox"));
        Assert.True(f.Shown("gameSettings"));
        Assert.False(f.Shown("cloudMenu"));
    }

    /// <summary>A stand-in shaper that drops the marks '~', as the Arabic shaper drops vowel marks.</summary>
    private sealed class MarkDroppingShaper : Tavizo.Platform.ITextShaper
    {
        public string Shape(string text) => text.Replace("~", "");
    }
}
