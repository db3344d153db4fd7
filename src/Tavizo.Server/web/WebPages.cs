using Microsoft.AspNetCore.DataProtection;
using Tavizo.Backend.Store;
using Tavizo.Server.Board;

namespace Tavizo.Server.Web;

/// <summary>The server-rendered pages. Their antiforgery keys are kept in the store, so that a form
/// opened before a restart still posts after it, and one rendered by a server posts to any other
/// server over the same database.</summary>
internal static class WebPages
{
    /// <summary>Where a server of an earlier version kept the keys; they are taken into the store once.</summary>
    public const string KeysFolderName = "page-keys";

    public static void AddTo(IServiceCollection services, IStore store)
    {
        services.AddDataProtection().SetApplicationName("Tavizo.Server")
            .AddKeyManagementOptions(o => o.XmlRepository = new StoreKeyRepository(store));
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "tavizo-form";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.HttpOnly = true;
            o.FormFieldName = "form-token";
        });
    }

    /// <summary>The pages, which are for people, not for the game: no part of the API's description.</summary>
    public static IEndpointRouteBuilder MapWebPages(this IEndpointRouteBuilder routes, ServerBackend b)
    {
        var pages = routes.MapGroup("").ExcludeFromDescription();
        ResetPage.Map(pages, b);
        BoardPage.Map(pages, b);
        return routes;
    }
}
