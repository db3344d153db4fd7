using Microsoft.AspNetCore.DataProtection;

namespace Tavizo.Server.Web;

/// <summary>The server-rendered pages. Their antiforgery keys are kept in the data folder, so that a
/// form opened before a restart still posts after it.</summary>
internal static class WebPages
{
    public const string KeysFolderName = "page-keys";

    public static void AddTo(IServiceCollection services, string dataDir)
    {
        // The keys stand unencrypted in their files, as the key of the access tokens does: the folder is its owner's alone.
        string keys = Path.Join(dataDir, KeysFolderName);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(keys);
        else Directory.CreateDirectory(keys, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        services.AddDataProtection().SetApplicationName("Tavizo.Server").PersistKeysToFileSystem(new DirectoryInfo(keys));
        services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "tavizo-form";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.HttpOnly = true;
            o.FormFieldName = "form-token";
        });
    }

    public static void Map(WebApplication app, ServerBackend b)
    {
        ResetPage.Map(app, b);
        BoardPage.Map(app, b);
    }
}
