/*
 * Starts a Chromium process with its own profile, finds the port it chose, and drives one page by
 * JSON messages over a web socket. Call sends a numbered request and reads until the answer with
 * that number comes; whatever else it meets goes into a queue, where Loaded looks for the page's
 * load event. No background task reads the socket, so the methods must be awaited one after
 * another and never overlap. Launch is the way to get an instance, and DisposeAsync ends the
 * process and deletes the profile.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavizo.Tests.Server;

/// <summary>
/// Debian's Chromium, headless, driven over its DevTools protocol: open a page at a phone's width, fill
/// and post its form as a person would, read what it shows, take a screenshot. The pages themselves
/// carry no script; only this driver runs any.
/// </summary>
public sealed class HeadlessChromium : IAsyncDisposable
{
    public const string Executable = "/usr/bin/chromium";

    private readonly Process process;
    private readonly string profile;
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Raised before each request, so the first is 1. The number is what tells an answer from an
    /// event or from another answer.
    /// </summary>
    private int nextId;

    private HeadlessChromium(Process process, string profile)
    {
        this.process = process;
        this.profile = profile;
    }

    /// <summary>Skips the test where no Chromium is installed, except under CI, where it must be.</summary>
    public static async Task<HeadlessChromium> Launch()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!File.Exists(Executable))
        {
            Assert.False(ci, "chromium is not installed; .ci/run installs it");
            // Skip.If throws, so nothing below runs. A test that calls Launch must be marked as
            // skippable, or the skip is reported as a failure.
            Skip.If(true, "chromium is not installed (apt-get install chromium)");
        }
        string profile = Directory.CreateTempSubdirectory("tavizo-chromium-").FullName;
        var start = new ProcessStartInfo(Executable) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Port 0 lets the browser pick a free port, so several can run at once; it writes its
        // choice into the profile folder, where it is read below.
        foreach (var a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--disable-extensions", "--remote-debugging-port=0", "--remote-debugging-address=127.0.0.1",
                     $"--user-data-dir={profile}", "about:blank" })
            start.ArgumentList.Add(a);
        // Chromium refuses to start as root with its sandbox on.
        if (Environment.UserName == "root") start.ArgumentList.Add("--no-sandbox");
        var process = Process.Start(start)!;
        // Both outputs are redirected and so must be read: if nobody emptied the pipes, the
        // browser would block once one was full. The text itself is dropped.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var browser = new HeadlessChromium(process, profile);
        string portFile = Path.Join(profile, "DevToolsActivePort");
        // Waits at most 200 times 100 ms, about 20 seconds. If the file is still missing, reading
        // it on the next line throws.
        for (int i = 0; i < 200 && !File.Exists(portFile); i++) await Task.Delay(100);
        int port = int.Parse(File.ReadAllLines(portFile)[0]);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        var targets = JsonNode.Parse(await http.GetStringAsync("json/list"))!.AsArray();
        // The list can hold targets that are not pages, so it takes the first of type "page",
        // which is the about:blank tab opened at the start.
        string ws = targets.First(t => (string?)t!["type"] == "page")!["webSocketDebuggerUrl"]!.GetValue<string>();
        await browser.socket.ConnectAsync(new Uri(ws), CancellationToken.None);
        // Must come before any navigation: page events are sent only once this domain is enabled,
        // and Loaded would otherwise wait in vain.
        await browser.Call("Page.enable");
        await browser.Call("Emulation.setDeviceMetricsOverride", new { width = 390, height = 844, deviceScaleFactor = 1, mobile = true });
        return browser;
    }

    public async Task Open(string url, string? acceptLanguage = null)
    {
        // Null sends nothing, so a language set by an earlier Open is not cleared by leaving it
        // out.
        if (acceptLanguage != null) await Call("Network.setExtraHTTPHeaders", new { headers = new Dictionary<string, string> { ["Accept-Language"] = acceptLanguage } });
        await Call("Network.enable");
        await Call("Page.navigate", new { url });
        await Loaded();
    }

    /// <summary>Types into the named fields and presses the form's button, then waits for the answer's page.</summary>
    public async Task FillAndSubmit(IReadOnlyDictionary<string, string> fields)
    {
        // All fields and the click go in one script. Names and values are written as JSON strings,
        // which are valid JavaScript literals, so a quote in a value cannot end the string early:
        // a"b goes in with its quote escaped.
        var script = new StringBuilder();
        foreach (var (name, value) in fields)
            script.Append($"document.querySelector('[name={JsonSerializer.Serialize(name)}]').value = {JsonSerializer.Serialize(value)};");
        script.Append("document.querySelector('button[type=submit]').click();");
        await Call("Runtime.evaluate", new { expression = script.ToString() });
        await Loaded();
    }

    /// <summary>
    /// Asks for the result by value, because the string itself is needed and not a handle to it; it
    /// then sits under result.value of the answer.
    /// </summary>
    public async Task<string> Text() =>
        (await Call("Runtime.evaluate", new { expression = "document.body.innerText", returnByValue = true }))["result"]!["value"]!.GetValue<string>();

    public async Task<string> Html() =>
        (await Call("Runtime.evaluate", new { expression = "document.documentElement.outerHTML", returnByValue = true }))["result"]!["value"]!.GetValue<string>();

    public async Task Screenshot(string file)
    {
        var shot = await Call("Page.captureScreenshot", new { format = "png", captureBeyondViewport = true });
        await File.WriteAllBytesAsync(file, Convert.FromBase64String(shot["data"]!.GetValue<string>()));
    }

    /// <summary>
    /// Messages that Call read while waiting for its own answer. A load event can arrive before the
    /// answer to the navigation, and would be lost without this queue.
    /// </summary>
    private readonly Queue<JsonNode> events = new();

    private async Task Loaded()
    {
        // The deadline is checked only between messages, and Receive has its own 30 seconds. A
        // last message after 29 seconds followed by silence thus ends after about 59, with a
        // cancellation and not this TimeoutException.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // Takes events out up to and including the load event. Others are dropped, and later
            // ones stay queued for the next call.
            while (events.Count > 0)
                if ((string?)events.Dequeue()["method"] == "Page.loadEventFired") return;
            events.Enqueue(await Receive());
        }
        throw new TimeoutException("the page did not load within 30 seconds");
    }

    private async Task<JsonNode> Call(string method, object? parameters = null)
    {
        int id = ++nextId;
        string message = JsonSerializer.Serialize(new { id, method, @params = parameters ?? new { } });
        await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);
        while (true)
        {
            var answer = await Receive();
            // Events carry no id, so the cast gives null and never matches. A protocol error in
            // the matching answer becomes an exception that names the method.
            if ((int?)answer["id"] == id)
                return answer["error"] is { } error ? throw new InvalidOperationException($"{method}: {error.ToJsonString()}") : answer["result"]!;
            events.Enqueue(answer);
        }
    }

    private async Task<JsonNode> Receive()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Holds 65,536 bytes, while a message such as a screenshot can be longer: one of 150,000
        // bytes needs at least three reads, joined in the stream until EndOfMessage.
        var buffer = new byte[1 << 16];
        using var message = new MemoryStream();
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer, timeout.Token);
            message.Write(buffer, 0, result.Count);
        } while (!result.EndOfMessage);
        return JsonNode.Parse(message.ToArray())!;
    }

    public async ValueTask DisposeAsync()
    {
        // The browser may be gone already. A broken socket here, or a process that has exited
        // before Kill, must not stop the rest of the cleanup.
        try { await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None); } catch (WebSocketException) { }
        socket.Dispose();
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        // Kill does not wait for the end. The profile is deleted only after the process has
        // exited, since it holds files there open until then.
        await process.WaitForExitAsync();
        process.Dispose();
        try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
    }
}
