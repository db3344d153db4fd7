namespace Tavizo.Backend.Identity;

/// <summary>
/// The page the player's browser shows after the identity provider sent it back to the game: whether
/// the sign-in went through, and that the game is where to go on. In the game's languages: the one
/// the player chose in the game, or, when the game names none, the browser's first of ours.
/// </summary>
public static class RedirectPage
{
    private sealed record Texts(string Lang, string SignedInTitle, string SignedIn, string FailedTitle, string Failed);

    // In the order of the game's language ids: 1 English, 2 Chinese, 3 Japanese.
    private static readonly Texts[] Languages =
    {
        new("en", "Signed in to Tavizo", "You are signed in. You can close this page and return to the game.",
            "Tavizo sign-in did not complete", "The sign-in did not go through. You can close this page, return to the game and try again."),
        new("zh", "已登录 Tavizo", "登录成功。你可以关闭此页面，回到游戏。",
            "Tavizo 登录未完成", "登录没有成功。你可以关闭此页面，回到游戏后再试一次。"),
        new("ja", "Tavizo にサインインしました", "サインインしました。このページを閉じて、ゲームに戻ってください。",
            "Tavizo のサインインは完了しませんでした", "サインインできませんでした。このページを閉じてゲームに戻り、もう一度お試しください。"),
    };

    /// <param name="acceptLanguage">The browser's Accept-Language header; its first language of ours wins.</param>
    /// <param name="gameLanguage">The game's language id, which wins over the browser's; 0 for none.</param>
    public static string Html(bool signedIn, string? acceptLanguage, int gameLanguage = 0)
    {
        var t = gameLanguage >= 1 && gameLanguage <= Languages.Length ? Languages[gameLanguage - 1] : Choose(acceptLanguage);
        string title = signedIn ? t.SignedInTitle : t.FailedTitle;
        string text = signedIn ? t.SignedIn : t.Failed;
        return $$"""
            <!DOCTYPE html>
            <html lang="{{t.Lang}}"><head><meta charset="utf-8"><title>{{title}}</title>
            <style>body{font-family:sans-serif;background:#1e3b24;color:#f4ecd2;display:flex;align-items:center;justify-content:center;height:90vh}
            main{text-align:center;max-width:30em}h1{color:#f7c948}</style></head>
            <body><main><h1>{{title}}</h1><p>{{text}}</p></main></body></html>
            """;
    }

    private static Texts Choose(string? acceptLanguage)
    {
        foreach (var part in (acceptLanguage ?? "").Split(','))
        {
            string tag = part.Split(';')[0].Trim();
            var match = Languages.FirstOrDefault(l => tag.StartsWith(l.Lang, StringComparison.OrdinalIgnoreCase));
            if (match != null) return match;
        }
        return Languages[0];
    }
}
