using System.Globalization;
using System.Text;
using Tavizo.Backend.Tree;
using Tavizo.Server.Web;
using static Tavizo.Server.Web.Page;

namespace Tavizo.Server.Board;

/// <summary>
/// A board for everyone to see, ranked by the game's order: rank, name and score, and a link to the
/// run of each entry the server checked (by the run's tag), nothing that names an account. Names go out as typed inside &lt;bdi&gt;: the browser shapes Arabic and orders each
/// name by its own direction, which a pre-shaped text in display order would defeat.
/// </summary>
internal static class BoardPage
{
    public const string Route = "/boards/{name}";

    public static void Map(IEndpointRouteBuilder app, ServerBackend b)
    {
        app.MapGet(Route, async (HttpContext http, string name) =>
        {
            var t = PageLanguage.Of(http.Request);
            string title = string.Format(CultureInfo.InvariantCulture, t.BoardTitle, name);
            if (TreePath.Problem(new[] { name }) != null || !await Rules.TreeAccess.BoardOpenAsync(b.Store, name, http.RequestAborted)) return Html(t, title, $"<p>{E(t.BoardEmpty)}</p>", StatusCodes.Status404NotFound);
            var entries = b.Boards.Ranked(name);
            if (entries.Count == 0) return Html(t, title, $"<p>{E(t.BoardEmpty)}</p>");
            var rows = new StringBuilder($"<table><thead><tr><th class=\"rank\">{E(t.RankHeading)}</th><th>{E(t.PlayerHeading)}</th><th class=\"score\">{E(t.ScoreHeading)}</th></tr></thead><tbody>");
            for (int i = 0; i < entries.Count; i++)
            {
                string shown = string.IsNullOrWhiteSpace(entries[i].leaderName) ? t.NoName : entries[i].leaderName!;
                rows.Append(i < 3 ? "<tr class=\"top\">" : "<tr>")
                    .Append("<td class=\"rank\">").Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append("</td>")
                    .Append("<td class=\"name\"><bdi>").Append(E(shown)).Append("</bdi>");
                // An entry whose run the server checked links the run, for anyone to watch.
                if (entries[i].replayTag is { Length: > 0 } tag)
                    rows.Append(" <a class=\"run\" href=\"").Append(E(Routes.RunRoutes.PublicAddress(name, tag))).Append("\">").Append(E(t.WatchRun)).Append("</a>");
                rows.Append("</td>")
                    .Append("<td class=\"score\">").Append(entries[i].LeaderScore.ToString(CultureInfo.InvariantCulture)).Append("</td></tr>");
            }
            http.Response.Headers.CacheControl = "no-cache";
            return Html(t, title, rows.Append("</tbody></table>").ToString());
        });
    }
}
