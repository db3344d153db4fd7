/*
 * Checks how GameSettings.Load treats the sign-in settings: it takes a good value, and replaces a
 * bad one with its default and names it in the problem text. Each test writes a settings file into
 * a temporary folder of its own and loads it back.
 */
using Tavizo.App;

namespace Tavizo.Tests.Identity;

public class SignInSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavizo-signin-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted must not fail a test that has passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private GameSettings Load(string json, out string? problem)
    {
        File.WriteAllText(Path.Join(folder, GameSettings.FileName), json);
        return GameSettings.Load(folder, out problem);
    }

    /// <summary>
    /// Plain http is taken for the loopback address alone. An address with a query or without a
    /// scheme is refused.
    /// </summary>
    [Theory]
    [InlineData("https://accounts.example.org", "https://accounts.example.org")]
    [InlineData("http://127.0.0.1:5555", "http://127.0.0.1:5555")]
    [InlineData("http://accounts.example.org", null)]
    [InlineData("https://accounts.example.org/?x=1", null)]
    [InlineData("accounts.example.org", null)]
    public void The_issuer_must_be_https_or_on_this_machine(string issuer, string? taken)
    {
        var s = Load($$"""{ "SignInIssuer": "{{issuer}}", "SignInClientSecret": "s", "SignInTimeoutSeconds": 45 }""", out var problem);

        Assert.Equal(taken, s.SignInIssuer);
        // The problem must name the setting exactly when it was refused; a null problem counts as
        // not naming it.
        Assert.Equal(taken == null, problem?.Contains("SignInIssuer") == true);
        // One refused setting leaves the others in the same file in force.
        Assert.Equal(("s", 45), (s.SignInClientSecret, s.SignInTimeoutSeconds));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("99999")]
    [InlineData("\"120\"")]
    public void A_timeout_out_of_range_keeps_the_default(string value)
    {
        // The value goes into the JSON as it stands, so the last row is a string: a number in
        // quotes is refused like one out of range.
        var s = Load($$"""{ "SignInTimeoutSeconds": {{value}} }""", out var problem);

        Assert.Equal(GameSettings.Defaults.SignInTimeoutSeconds, s.SignInTimeoutSeconds);
        Assert.Contains("SignInTimeoutSeconds", problem);
    }
}
