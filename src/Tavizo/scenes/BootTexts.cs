namespace Tavizo.Scenes;

/// <summary>Every text of the boot screen in one language; a boot template is its layout filled with these.</summary>
public sealed record BootTexts(
    string Tagline, string Loading,
    string ErrorTitle, string ErrorBody, string Retry, string Exit,
    string SoftTitle, string SoftBody, string Continue,
    string UpdateTitle, string UpdateBody, string Update);
