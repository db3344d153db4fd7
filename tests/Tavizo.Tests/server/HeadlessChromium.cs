using PuppeteerSharp;

namespace Tavizo.Tests.Server;

/// <summary>
/// Debian's Chromium, headless, driven through PuppeteerSharp: open a page at a phone's width, fill and post
/// its form as a person would, read what it shows, take a screenshot. The pages themselves carry no script;
/// only this driver runs any. No browser is ever downloaded: the one installed is started, found on PATH
/// as <c>chromium</c> or named by TAVIZO_CHROMIUM.
/// </summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    public const string ExecutableSetting = "TAVIZO_CHROMIUM";

    private readonly IBrowser browser;
    private readonly IPage page;
    private readonly string profile;

    private HeadlessChromium(IBrowser browser, IPage page, string profile)
    {
        this.browser = browser;
        this.page = page;
        this.profile = profile;
    }

    /// <summary>TAVIZO_CHROMIUM when set, else the first <c>chromium</c> on PATH; null when there is none.</summary>
    public static string? Executable()
    {
        if (Environment.GetEnvironmentVariable(ExecutableSetting) is { Length: > 0 } set) return set;
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Join(dir, "chromium");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Skips the test where no Chromium is installed, except under CI, where it must be.</summary>
    public static async Task<HeadlessChromium> Launch()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        string? executable = Executable();
        if (executable == null || !File.Exists(executable))
        {
            Assert.False(ci, "chromium is not installed; .ci/run installs it");
            Skip.If(true, "chromium is not installed (apt-get install chromium)");
        }
        string profile = Directory.CreateTempSubdirectory("tavizo-chromium-").FullName;
        var args = new List<string>
        {
            "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
            "--disable-component-update", "--disable-sync", "--disable-extensions",
            "--remote-debugging-address=127.0.0.1", "--remote-debugging-port=0", $"--user-data-dir=\"{profile}\"",
        };
        if (Environment.UserName == "root") args.Add("--no-sandbox");
        args.Add("about:blank");
        IBrowser? browser = null;
        try
        {
            // Our flags only: the library's defaults would add its own profile folder and switches.
            browser = await Puppeteer.LaunchAsync(new LaunchOptions
            {
                ExecutablePath = executable,
                IgnoreDefaultArgs = true,
                Headless = true,
                Args = args.ToArray(),
                DefaultViewport = null,
                Timeout = 30_000,
            });
            var page = (await browser.PagesAsync()).FirstOrDefault() ?? await browser.NewPageAsync();
            await page.SetViewportAsync(new ViewPortOptions { Width = 390, Height = 844, DeviceScaleFactor = 1, IsMobile = true });
            return new HeadlessChromium(browser, page, profile);
        }
        catch
        {
            if (browser != null) await browser.DisposeAsync();
            DeleteProfile(profile);
            throw;
        }
    }

    /// <summary>Opens the address and waits for its page; an Accept-Language given holds for the pages after.</summary>
    public async Task Open(string url, string? acceptLanguage = null)
    {
        if (acceptLanguage != null) await page.SetExtraHttpHeadersAsync(new Dictionary<string, string> { ["Accept-Language"] = acceptLanguage });
        await page.GoToAsync(url, WaitUntilNavigation.Load);
    }

    /// <summary>Types into the named fields and presses the form's button, then waits for the answer's page.</summary>
    public async Task FillAndSubmit(IReadOnlyDictionary<string, string> fields)
    {
        foreach (var (name, value) in fields)
        {
            string selector = $"[name=\"{name}\"]";
            await page.EvaluateFunctionAsync("s => { document.querySelector(s).value = ''; }", selector);
            await page.TypeAsync(selector, value);
        }
        var answered = page.WaitForNavigationAsync(new NavigationOptions { WaitUntil = [WaitUntilNavigation.Load] });
        await page.ClickAsync("button[type=submit]");
        await answered;
    }

    public Task<string> Text() => page.EvaluateExpressionAsync<string>("document.body.innerText");

    public Task<string> Html() => page.EvaluateExpressionAsync<string>("document.documentElement.outerHTML");

    public Task Screenshot(string file) => page.ScreenshotAsync(file, new ScreenshotOptions { FullPage = true, Type = ScreenshotType.Png });

    public async ValueTask DisposeAsync()
    {
        await browser.DisposeAsync();
        DeleteProfile(profile);
    }

    private static void DeleteProfile(string profile)
    {
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
    }
}
