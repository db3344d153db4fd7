using Tavizo.Frontend;

namespace Tavizo.Scenes;

/// <summary>Every text of a menu template, in one language.</summary>
public sealed record MenuTexts
{
    public required string Tagline { get; init; }
    public required string Play { get; init; }
    public required string Survival { get; init; }

    public required string ShareTitle { get; init; }
    public required string ShareIntro { get; init; }
    public required string FollowUs { get; init; }
    public required string ShareButton { get; init; }
    public required string Invite { get; init; }
    /// <summary>What the share button puts on the clipboard.</summary>
    public required string ShareText { get; init; }
    public required string ShareCopied { get; init; }
    public required string InvitationSent { get; init; }
    public required string InvitationFailed { get; init; }
    public required string Ok { get; init; }

    public required string CloudTitle { get; init; }
    public required string AutoBackup { get; init; }
    public required string Upload { get; init; }
    public required string Download { get; init; }
    public required string Delete { get; init; }

    public required string ProfileTitle { get; init; }
    public required string PlayerName { get; init; }
    public required string Update { get; init; }
    public required string Cancel { get; init; }
    public required string LogOut { get; init; }
    public required string Avatars { get; init; }
    public required string SignInFailed { get; init; }
    public required string Retry { get; init; }
    public required string ProfileNotSaved { get; init; }
    public required string ChooseAvatar { get; init; }

    public required string LeaderboardTitle { get; init; }
    public required string Refresh { get; init; }
    public required string Loading { get; init; }
    public required string YourRank { get; init; }
    public required string YourScore { get; init; }

    public required string SavedDataTitle { get; init; }
    /// <summary>What the saved-data box says of each kind of file trouble. Lines are broken by hand
    /// to fit the box.</summary>
    public required IReadOnlyDictionary<LocalNoticeKind, string> SavedDataMessages { get; init; }
    /// <summary>Where a damaged file was kept; "{0}" is its name.</summary>
    public required string SavedDataKeptAs { get; init; }
}
