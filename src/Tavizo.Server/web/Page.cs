/*
 * Builds the complete HTML document that the board and reset pages send. A page encodes its own
 * texts with E, joins them with its markup into a body, and passes that to Html, which adds the
 * head, the inline style and the heading. The two halves depend on each other: Html inserts the
 * body as it stands, so text a caller did not pass through E would reach the browser as markup.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Tavizo.Server.Web;

/// <summary>The frame of every page: one column that fits a phone's narrow screen, the game's colours,
/// no script. Texts go in encoded; only the page's own markup is raw.</summary>
internal static class Page
{
    // Letters of every script go out as they are; only markup characters are escaped.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// Quotes are escaped along with angle brackets and ampersands, so the result fits both element
    /// text and a quoted attribute: a&lt;b becomes a&amp;lt;b. Encode a text once only, or the
    /// reader sees the escapes.
    /// </summary>
    public static string E(string text) => Encoder.Encode(text);

    /// <summary>
    /// The title must come in plain, because it is encoded here for both the title element and the
    /// heading; the body must come in already encoded.
    /// </summary>
    public static IResult Html(PageTexts t, string title, string body, int status = StatusCodes.Status200OK)
    {
        var html = new StringBuilder();
        // The lang attribute lets the browser pick the right glyphs for characters that Chinese
        // and Japanese share.
        html.Append("<!DOCTYPE html><html lang=\"").Append(t.Code).Append("\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<meta name=\"referrer\" content=\"no-referrer\">")
            .Append("<title>").Append(E(title)).Append(" · Tavizo</title><style>").Append(Style).Append("</style></head><body><main>")
            .Append("<p class=\"brand\">Tavizo</p><h1>").Append(E(title)).Append("</h1>")
            .Append(body).Append("</main></body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// Class names here are tied to markup built elsewhere: note, ok and error come from
    /// ResetPage.Note, while rank, score, name and top come from BoardPage. Renaming one means
    /// changing both places.
    /// </summary>
    private const string Style = """
        *{box-sizing:border-box}
        body{margin:0;padding:0 .75rem;background:#1f3b2c;color:#2b2013;font:17px/1.45 system-ui,"Noto Sans","Droid Sans Fallback",sans-serif}
        main{max-width:32rem;margin:1.5rem auto;padding:1.25rem 1.25rem 1.5rem;background:#fbf3dc;border-radius:14px;box-shadow:0 6px 24px #0006}
        .brand{margin:0;color:#b5651d;font-weight:800;letter-spacing:.12em;text-transform:uppercase;font-size:.85rem}
        h1{margin:.2rem 0 1rem;font-size:1.5rem;color:#3d2a12}
        label{display:block;margin:.9rem 0 .3rem;font-weight:600}
        input{width:100%;padding:.7rem .8rem;font:inherit;border:2px solid #c9b27c;border-radius:9px;background:#fff}
        input:focus{outline:none;border-color:#b5651d}
        button{margin-top:1.3rem;width:100%;padding:.8rem;font:inherit;font-weight:700;color:#fff;background:#b5651d;border:0;border-radius:9px}
        .note{padding:.75rem .9rem;border-radius:9px;margin:0 0 1rem}
        .ok{background:#dcefd2;color:#1d4a12}
        .error{background:#f7d9d3;color:#7a1d0e}
        table{width:100%;border-collapse:collapse}
        th{text-align:start;font-size:.85rem;color:#7a6440;border-bottom:2px solid #c9b27c;padding:.4rem}
        td{padding:.5rem .4rem;border-bottom:1px solid #eadbb4}
        td.rank,th.rank{width:3.2rem;text-align:center;font-weight:700}
        td.score,th.score{text-align:end;font-variant-numeric:tabular-nums;font-weight:700}
        tr.top td.rank{color:#b5651d}
        td.name{overflow-wrap:anywhere}
        """;
}
