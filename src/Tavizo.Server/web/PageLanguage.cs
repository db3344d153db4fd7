using System.Globalization;
using Microsoft.Net.Http.Headers;

namespace Tavizo.Server.Web;

/// <summary>The language of a page: the game's three, chosen by ?lang= when given, else by the
/// browser's Accept-Language in its order of preference, else English.</summary>
internal static class PageLanguage
{
    public static PageTexts Of(HttpRequest request)
    {
        if (PageTexts.For(request.Query["lang"].ToString()) is { } asked) return asked;
        if (StringWithQualityHeaderValue.TryParseList(request.Headers.AcceptLanguage.Select(v => v ?? "").ToList(), out var ranges))
            foreach (var range in ranges.OrderByDescending(r => r.Quality ?? 1.0))
                if (range.Quality is not 0 && PageTexts.For(range.Value.Value?.Split('-')[0] ?? "") is { } found) return found;
        return PageTexts.English;
    }
}
