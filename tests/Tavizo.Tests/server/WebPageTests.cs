/*
 * Drives the server's password-reset and leaderboard pages from end to end. A game client first
 * sets up accounts, mail or scores on the running server, then headless Chromium opens the page
 * and the test reads back its text and markup. xUnit builds a new instance of the class for each
 * test case, so InitializeAsync starts a server for that case alone and DisposeAsync ends it. The
 * reset test goes back to the game client afterwards, so the page's words are checked against real
 * sign-ins. The refusal test needs no browser and posts over HTTP.
 */
using System.Globalization;
using Tavizo.Platform;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>The server's pages in a real browser at a phone's width, in the game's three languages.</summary>
public sealed class WebPageTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();

    /// <summary>Where the screenshots go, for a person to look at: TAVIZO_SHOTS, or a temporary folder.</summary>
    private readonly string shots = Environment.GetEnvironmentVariable("TAVIZO_SHOTS") is { Length: > 0 } d ? d : Directory.CreateTempSubdirectory("tavizo-pages-").FullName;

    public Task InitializeAsync() => server.Start();

    /// <summary>
    /// The fixture returns a ValueTask, while xUnit's IAsyncLifetime asks for a Task.
    /// </summary>
    public Task DisposeAsync() => server.DisposeAsync().AsTask();

    [SkippableTheory]
    [InlineData("en", "en-GB,en;q=0.9", "Your password has been changed.", "The two passwords are not the same.")]
    [InlineData("zh", "zh-CN,zh;q=0.9,en;q=0.5", "密码已更改", "两次输入的密码不一致")]
    [InlineData("ja", "ja,en;q=0.5", "パスワードを変更しました", "2つのパスワードが一致しません")]
    public async Task The_reset_link_opens_a_form_that_sets_the_password_once(string lang, string acceptLanguage, string done, string differ)
    {
        var (game, _) = server.SignedUp("ann@example.org");
        Assert.Equal(PendingOperation.Done, Done(game, game.Auth.SendPasswordResetEmail("ann@example.org")).Status);
        // The code is taken from the server's outbox folder, so the mail must have been asked for,
        // and that call ended, before this step.
        string code = await SessionTests.OutboxCode(server.DataDir);
        string link = new Uri(server.Host!.Address, "reset-password?code=" + code).ToString();
        // The message links to this server's own page.
        Assert.Contains(link, File.ReadAllText(Directory.GetFiles(Path.Join(server.DataDir, "outbox"), "*.eml").Single()));

        await using var browser = await HeadlessChromium.Launch();
        await browser.Open(link, acceptLanguage);
        Assert.Contains($"lang=\"{lang}\"", await browser.Html());
        await browser.Screenshot(Path.Join(shots, $"reset-{lang}.png"));
        // Two different passwords must be turned down without using up the code: the next submit
        // goes to the page as it now stands, without opening the link again.
        await browser.FillAndSubmit(new Dictionary<string, string> { ["password"] = "brand-new-1", ["password2"] = "brand-new-2" });
        Assert.Contains(differ, await browser.Text());
        await browser.FillAndSubmit(new Dictionary<string, string> { ["password"] = "brand-new-1", ["password2"] = "brand-new-1" });
        Assert.Contains(done, await browser.Text());
        await browser.Screenshot(Path.Join(shots, $"reset-{lang}-done.png"));

        // Signing in from the game shows that the password was really stored, not only that the
        // page said so.
        Assert.Equal(PendingOperation.Done, Done(game, game.Auth.SignInWithEmailAndPassword("ann@example.org", "brand-new-1")).Status);
        // The same link a second time: the code has served.
        await browser.Open(link);
        // A third password, used nowhere before, so the sign-in below can only succeed if this
        // second use of the link had changed the account.
        await browser.FillAndSubmit(new Dictionary<string, string> { ["password"] = "brand-new-3", ["password2"] = "brand-new-3" });
        Assert.DoesNotContain(done, await browser.Text());
        Assert.Equal(PendingOperation.Failed, Done(game, game.Auth.SignInWithEmailAndPassword("ann@example.org", "brand-new-3")).Status);
    }

    [SkippableFact]
    public async Task A_post_from_another_site_is_refused()
    {
        server.SignedUp("ann@example.org");
        var (status, _, response) = await server.Post("reset-password", new { });
        Assert.Equal(400, status);
        // The two passwords match, and no page was opened first to get the form. The text checked
        // below ties the refusal to the form itself, not to the passwords or the code.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["code"] = "x", ["password"] = "brand-new-1", ["password2"] = "brand-new-1" });
        var posted = await server.Raw.PostAsync("reset-password", form);
        Assert.Equal(400, (int)posted.StatusCode);
        Assert.Contains("The form has expired", await posted.Content.ReadAsStringAsync());
    }

    [SkippableTheory]
    [InlineData("en", "Leaderboard: Survival", "Rank")]
    [InlineData("zh", "排行榜：Survival", "名次")]
    [InlineData("ja", "ランキング：Survival", "順位")]
    public async Task A_board_shows_ranks_names_and_scores(string lang, string title, string heading)
    {
        // Right-to-left text, markup, Chinese characters and an empty name each put a different
        // strain on the page.
        var names = new[] { "Ann", "محمد علي", "<b>Bob</b>", "小林", "" };
        for (int i = 0; i < names.Length; i++)
        {
            var (client, id) = server.SignedUp($"p{i}@example.org");
            Reference(client, "LeaderBoards", "Survival", id, "Name").SetValue(names[i]);
            // Scores rise with the index, 10 for the first name up to 50 for the fifth, so the
            // player with the empty name must come out on top.
            Reference(client, "LeaderBoards", "Survival", id, "Score").SetValue((10 * (i + 1)).ToString(CultureInfo.InvariantCulture));
            client.WaitIdle();
        }
        await using var browser = await HeadlessChromium.Launch();
        await browser.Open(new Uri(server.Host!.Address, $"boards/Survival?lang={lang}").ToString());
        string text = await browser.Text();
        await browser.Screenshot(Path.Join(shots, $"board-{lang}.png"));
        Assert.Contains(title, text);
        Assert.Contains(heading, text);
        // Best first; markup in a name is shown as text, never run.
        var rows = text.Split('\n').Where(l => l.Contains('\t')).ToArray();
        // A table row's cells are parted by tabs in the page's text, so only table lines are kept.
        // Row 0 is the heading and row 1 the best score, 50.
        Assert.StartsWith("1\t", rows[1]);
        Assert.Contains("50", rows[1]);
        Assert.Contains("<b>Bob</b>", text);
        Assert.Contains("<bdi>محمد علي</bdi>", await browser.Html());
    }
}
