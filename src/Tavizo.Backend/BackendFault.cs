namespace Tavizo.Backend;

/// <summary>What a report may say of a failure: the store's and the file system's own texts name
/// tables and files, never the values bound to a call; any other exception's text may quote its
/// input (a password, a token), so only its kind is told.</summary>
internal static class BackendFault
{
    public static string Describe(Exception e) => e is System.Data.Common.DbException or IOException or UnauthorizedAccessException
        ? $"{e.GetType().Name}: {e.Message}"
        : e.GetType().Name;
}
