namespace Tavizo.Tests.Identity;

/// <summary>
/// The player's browser in a test: it opens the authorization address, follows the issuer's redirect
/// back to the game's listener and keeps the page the game showed. With <see cref="NeverReturns"/>
/// the player leaves the page open and never comes back.
/// </summary>
public sealed class ScriptedBrowser
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly TaskCompletionSource<string> page = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool NeverReturns { get; init; }
    public string? OpenedUrl { get; private set; }
    /// <summary>How many times the game opened the browser.</summary>
    public int Opens { get; private set; }

    /// <summary>The page the game answered the redirect with.</summary>
    public Task<string> Page => page.Task;

    public bool Open(string url)
    {
        OpenedUrl = url;
        Opens++;
        if (NeverReturns) return true;
        _ = Task.Run(async () =>
        {
            try { page.SetResult(await http.GetStringAsync(url)); }
            catch (Exception e) { page.SetException(e); }
        });
        return true;
    }
}
