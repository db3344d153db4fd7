namespace Tavizo.Scenes;

/// <summary>The cloud backup box's own texts, in one language, beside its title and buttons that the
/// menu's text table holds. "{0}" is a level and "{1}" a number of stars.</summary>
public sealed record BackupTexts
{
    public required string HereLevel { get; init; }
    public required string HereNone { get; init; }
    public required string CloudLevel { get; init; }
    /// <summary>A backup whose level does not read.</summary>
    public required string CloudSome { get; init; }
    public required string CloudNone { get; init; }
    public required string AutoBackupNote { get; init; }
    public required string Uploaded { get; init; }
    public required string Downloaded { get; init; }
    public required string Deleted { get; init; }
}
