/*
 * Serves the password reset form and handles its submission on one route. A GET renders the form
 * with the code from the query. The POST checks the content type, the antiforgery token and the
 * equality of the two passwords before it hands the code and password to AuthRoutes.Confirm, whose
 * outcome chooses the answer. Form renders both the first view and the retries, and depends on the
 * antiforgery services that WebPages.AddTo registers.
 */
using Microsoft.AspNetCore.Antiforgery;
using Tavizo.Backend.Accounts;
using static Tavizo.Server.Web.Page;

namespace Tavizo.Server.Web;

/// <summary>
/// The page a reset message links to: the code (filled in from the link), the new password twice, and a
/// clear result. The form carries an antiforgery token bound to a cookie, so no other site can post it.
/// </summary>
internal static class ResetPage
{
    public const string Route = "/reset-password";

    public static void Map(IEndpointRouteBuilder app, ServerBackend b)
    {
        app.MapGet(Route, (HttpContext http, IAntiforgery antiforgery) =>
        {
            var t = PageLanguage.Of(http.Request);
            return Form(http, antiforgery, t, http.Request.Query["code"].ToString(), null);
        });

        // Kept in a variable because the filter and the limit below are attached to the POST
        // alone, not to the GET.
        var post = app.MapPost(Route, async (HttpContext http, IAntiforgery antiforgery) =>
        {
            var t = PageLanguage.Of(http.Request);
            // ReadFormAsync throws on a body that is not a form, so this check has to come before
            // it.
            if (!http.Request.HasFormContentType) return Html(t, t.ResetTitle, Note("error", t.FormExpired), StatusCodes.Status400BadRequest);
            var form = await http.Request.ReadFormAsync();
            try { await antiforgery.ValidateRequestAsync(http); }
            catch (AntiforgeryValidationException) { return Html(t, t.ResetTitle, Note("error", t.FormExpired), StatusCodes.Status400BadRequest); }
            // A missing field reads as an empty string. Only the code is trimmed, against stray
            // spaces from copying; spaces in a password count.
            string code = form["code"].ToString().Trim(), password = form["password"].ToString(), again = form["password2"].ToString();
            if (password != again) return Form(http, antiforgery, t, code, t.PasswordsDiffer, StatusCodes.Status400BadRequest);
            // A refused password brings the form back with the code filled in, while any outcome
            // other than Done or PasswordRefused ends in a note without a form.
            return await Routes.AuthRoutes.Confirm(b, code, password) switch
            {
                ResetOutcome.Done => Html(t, t.ResetTitle, Note("ok", t.ResetDone)),
                ResetOutcome.PasswordRefused => Form(http, antiforgery, t, code, t.PasswordRule, StatusCodes.Status400BadRequest),
                _ => Html(t, t.ResetTitle, Note("error", t.CodeNotValid), StatusCodes.Status400BadRequest),
            };
        });
        b.Limits.PerAddress(post.AddEndpointFilter(Routes.Api.AnswerBusy));
    }

    private static IResult Form(HttpContext http, IAntiforgery antiforgery, PageTexts t, string code, string? error, int status = StatusCodes.Status200OK)
    {
        // This call may set the antiforgery cookie, so it must run before the response starts.
        var tokens = antiforgery.GetAndStoreTokens(http);
        // An error takes the place of the intro. The password inputs get no value, so both must be
        // typed again after an error.
        string body = (error == null ? $"<p>{E(t.ResetIntro)}</p>" : Note("error", error))
            + $"<form method=\"post\" action=\"{Route}?lang={t.Code}\" autocomplete=\"off\">"
            + $"<input type=\"hidden\" name=\"{E(tokens.FormFieldName)}\" value=\"{E(tokens.RequestToken ?? "")}\">"
            + $"<label for=\"code\">{E(t.CodeLabel)}</label><input id=\"code\" name=\"code\" required maxlength=\"100\" value=\"{E(code)}\" spellcheck=\"false\" autocapitalize=\"off\">"
            + $"<label for=\"password\">{E(t.PasswordLabel)}</label><input id=\"password\" name=\"password\" type=\"password\" required minlength=\"{AccountService.MinPasswordLength}\" maxlength=\"{AccountService.MaxPasswordLength}\" autocomplete=\"new-password\">"
            + $"<label for=\"password2\">{E(t.PasswordAgainLabel)}</label><input id=\"password2\" name=\"password2\" type=\"password\" required minlength=\"{AccountService.MinPasswordLength}\" maxlength=\"{AccountService.MaxPasswordLength}\" autocomplete=\"new-password\">"
            + $"<button type=\"submit\">{E(t.ResetButton)}</button></form>";
        // The code in the address must not travel on to any other page.
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        // The page holds a form token and perhaps a reset code, so no cache may keep it.
        http.Response.Headers.CacheControl = "no-store";
        return Html(t, t.ResetTitle, body, status);
    }

    /// <summary>
    /// The kind goes into the class attribute without E, so pass only literals such as "ok" or
    /// "error".
    /// </summary>
    private static string Note(string kind, string text) => $"<p class=\"note {kind}\" role=\"status\">{E(text)}</p>";
}
