using System.Globalization;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Store;
using Tavizo.Leaderboard;

namespace Tavizo.Server.Rules;

/// <summary>
/// Who may read and write which part of the tree. Owner only by default: a player reads and writes
/// its own "GameUsers" node; every signed-in player reads every board, and writes only its own entry
/// on it, field by field, each field's text checked (its score only through a checked run, where
/// the server checks runs). Everything else, the root included, is refused.
/// </summary>
internal static class TreeAccess
{
    public const string Users = "GameUsers";
    public const string Boards = "LeaderBoards";

    /// <summary>The highest survival score taken. The score is the seconds survived over ten, and a
    /// run goes on only while the game is open and played: a whole day of it, unbroken, scores 8,640.</summary>
    public const int MaxSurvivalScore = 24 * 60 * 60 / 10;
    /// <summary>The avatar numbers: the account photo, the default picture, the menu's collection with room to grow.</summary>
    public const int MinAvatar = -1, MaxAvatar = 999;
    /// <summary>The most leaves a player node may hold: the profile and backup have 13.</summary>
    public const int MaxPlayerLeaves = 64;

    /// <summary>Whether entries may be written on the board: one the game names, or one the operator opened.</summary>
    public static async Task<bool> BoardOpenAsync(IStore store, string board, CancellationToken cancel = default) =>
        BoardNames.All.Contains(board) || await store.RunAsync(c => BoardRows.ExistsAsync(c, board), cancel).ConfigureAwait(false);

    public static string BoardClosed(string board) => $"there is no board '{board}': only the game's boards and those the operator opens take entries";

    public static string? ReadRefusal(string caller, IReadOnlyList<string> keys) => keys switch
    {
        [Users, var id, ..] when id == caller => null,
        [Boards, _, ..] => null,
        _ => "only your own player node and the leaderboards can be read",
    };

    /// <summary>Why the write may not be made; null when it may. With <paramref name="checkedRuns"/> a
    /// score enters a board only with its run, through the run routes, never as a field a client writes.</summary>
    public static string? WriteRefusal(string caller, IReadOnlyList<string> keys, string? text, bool checkedRuns = false) => keys switch
    {
        [Users, var id] when id == caller => text == null ? null : "a player node holds keys, not a text",
        [Users, var id, _, ..] when id == caller => null,
        [Boards, _, var id] when id == caller => text == null ? null : "a leaderboard entry holds fields, not a text",
        [Boards, _, var id, var field] when id == caller => text == null ? null : FieldProblem(caller, field, text, checkedRuns),
        [Boards, _, _, ..] => "only your own leaderboard entry can be written or removed",
        _ => "only your own player node and your own leaderboard entries can be written",
    };

    public const string ScoreNeedsRun = "a survival score enters the board only with its run, which the server replays: send the run, not the score";

    private static string? FieldProblem(string caller, string field, string text, bool checkedRuns) => field switch
    {
        "Score" when checkedRuns => ScoreNeedsRun,
        "Replay" => "an entry's Replay names the run the server checked; only the server writes it",
        "Score" => Integer(text, 0, MaxSurvivalScore) ? null : $"a score is a whole number from 0 to {MaxSurvivalScore}",
        "AvatarID" => Integer(text, MinAvatar, MaxAvatar) ? null : $"an avatar number is a whole number from {MinAvatar} to {MaxAvatar}",
        "Name" => text.Length <= AccountService.MaxNameLength ? null : $"a name is at most {AccountService.MaxNameLength} characters",
        // Only the copy this server keeps of the writer's own photo: no game fetches an address a player wrote.
        "AvatarURL" => text.Length == 0 || (text.Length <= AccountService.MaxPhotoUrlLength && AccountPhotos.IsOwnCopy(text, caller))
            ? null : "a photo address is empty or the address of your own account photo on this server",
        _ => "a leaderboard entry has only the fields Name, AvatarURL, Score and AvatarID",
    };

    /// <summary>Plain decimal, as the game writes it: no spaces, no plus sign, no leading zeros to pad it.</summary>
    private static bool Integer(string text, int min, int max) =>
        text.Length is > 0 and <= 11 && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
        && n >= min && n <= max && n.ToString(CultureInfo.InvariantCulture) == text;
}
