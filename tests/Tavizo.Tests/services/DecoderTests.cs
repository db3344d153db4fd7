/*
 * Checks how the decoder turns cloud nodes into player data and into a drawn leaderboard. The
 * profile tests seed GameUsers/me, read it through Load and look at the player data and the backup
 * handed to the save service. The leaderboard tests fill LeaderBoards/Survival through Board, open
 * the box with a score through Open, then compare three results: the ranked list in finalLeaders,
 * the elements drawn and the writes sent back to the cloud. A board that cannot be read has to end
 * with the refresh button and no write at all.
 */
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Services;
using static Tavizo.Tests.Services.CloudFixture;

namespace Tavizo.Tests.Services;

[Collection(TestCollections.Game)]
public class ProfileAnalysisTests
{
    /// <summary>
    /// Seeds the profile, reads it and returns once the menu has been told the result; the caller
    /// disposes the fixture. The token is set because the read writes it to the node first. The
    /// name is blanked so that a name seen afterwards can only have come from the node.
    /// </summary>
    private static CloudFixture Load(Dictionary<string, object?> node, out VornContainer player)
    {
        var f = new CloudFixture();
        f.AnswerTheMenu();
        f.Cloud.Seed("GameUsers/me", node);
        player = f.Player;
        player.SetPlayerToken("tok");
        player.SetPlayerName("");
        f.Database.GetPlayerProfileData("me");
        Assert.True(f.RunUntil(() => f.Told.Count > 0));
        return f;
    }

    [Fact]
    public void A_whole_profile_fills_the_player_data_and_hands_the_backup_on()
    {
        using var f = Load(new()
        {
            ["PlayerName"] = "Zed", ["PlayerEmail"] = "z@example.org", ["PlayerAvatar"] = "-1", ["AutoBackup"] = "TRUE",
            ["GameDataBackup"] = new Dictionary<string, object?> { ["PlayerLevel"] = "9", ["PlayerScore"] = "40" },
        }, out var player);

        Assert.Equal(["menu: PlayerProfileStatus(True)"], f.Told);
        Assert.Equal(("Zed", -1, true), (player.GetPlayerName(), player.GetPlayerAvatar(), player.GetAutoBackup()));
        Assert.True(f.Local.BackupAvailable);
        // The backup the save service keeps outlives the next read, which empties the top map.
        f.Database.GetLeaderboardData("Survival");
        // Gives the leaderboard read time to replace the shared map, so the values below can only
        // come from what the save service kept.
        f.RunSeconds(0.1f);
        f.Local.DownloadGameProgress(false);
        Assert.Equal(9, Tavizo.Game.DataHolder.playerLevel);
        Assert.Equal(40, player.GetPlayerScore());
    }

    [Theory]
    // The walk stops at the first value that does not read; the name met before it stays.
    [InlineData("Test", "True", false)]
    [InlineData("2", "yes", false)]
    [InlineData("99999999999", "True", false)]
    [InlineData(" 3", "false", true)]
    public void A_value_that_does_not_read_fails_the_load(string avatar, string sync, bool ok)
    {
        // "99999999999" is over the int limit of 2147483647, while the leading space of " 3" is
        // accepted. In the "yes" row the avatar 2 would read, yet it is not kept either: after a
        // failed load the avatar is 0 and auto backup is true.
        using var f = Load(new() { ["PlayerName"] = "Zed", ["PlayerAvatar"] = avatar, ["AutoBackup"] = sync }, out var player);
        Assert.Equal([$"menu: PlayerProfileStatus({ok})"], f.Told);
        Assert.Equal("Zed", player.GetPlayerName());
        Assert.Equal(ok ? 3 : 0, player.GetPlayerAvatar());
        Assert.Equal(!ok, player.GetAutoBackup());
    }

    [Fact]
    public void A_backup_that_is_not_a_map_or_is_empty_is_passed_over()
    {
        // A text in place of the backup map does not fail the load; it only leaves no backup to
        // offer.
        using var f = Load(new() { ["PlayerAvatar"] = "2", ["GameDataBackup"] = "garbage" }, out _);
        Assert.Equal(["menu: PlayerProfileStatus(True)"], f.Told);
        Assert.False(f.Local.BackupAvailable);
    }

    [Fact]
    public void A_node_that_is_a_text_reads_as_no_profile()
    {
        using var f = new CloudFixture();
        f.AnswerTheBoot();
        // The text is 1,048,576 characters long. No token is set in this test, since writing one
        // beneath this path would change what the read finds.
        f.Cloud.Seed("GameUsers/me", new string('x', 1 << 20));
        f.Database.GetPlayerProfileData("me");
        Assert.True(f.RunUntil(() => f.Told.Count > 0));
        Assert.Equal(["boot: PlayerProfileStatus(False)"], f.Told);
    }
}

[Collection(TestCollections.Game)]
public class LeaderboardTests
{
    /// <summary>
    /// Two-digit ids keep key order equal to number order. Unless an entry function is given, entry
    /// i scores 1000 - i, so 50 entries run from 1000 down to 951.
    /// </summary>
    private static CloudFixture Board(int entries, Func<int, Dictionary<string, object?>>? entry = null)
    {
        var f = new CloudFixture();
        f.AnswerTheMenu();
        for (int i = 0; i < entries; i++)
            f.Cloud.Seed($"LeaderBoards/Survival/p{i:D2}", entry?.Invoke(i) ?? Entry($"P{i}", CloudText.Decimal(1000 - i)));
        return f;
    }

    /// <summary>
    /// The loading sign goes off when the result has been handled. The wait for the store after it
    /// lets writes begun in that last frame land before a test looks at them.
    /// </summary>
    private static void Open(CloudFixture f, int score)
    {
        f.Decoder.LeadersBoxOpen("Survival", score);
        Assert.True(f.RunUntil(() => f.Board.leadersLoading!.ActiveSelf == false));
        f.Cloud.WaitIdle();
    }

    /// <summary>
    /// A board that does not exist reads as an empty map, so counts and key checks work on it too.
    /// </summary>
    private static IReadOnlyDictionary<string, object?> Cloud(CloudFixture f) => f.Cloud.NodeAt("LeaderBoards/Survival") ?? new Dictionary<string, object?>();

    /// <summary>
    /// Profile writes are left out, so an empty result speaks for the leaderboard alone.
    /// </summary>
    private static string[] Writes(CloudFixture f) => f.Cloud.Writes.Where(w => w.StartsWith("LeaderBoards", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// 37 and 60 share no factor, so (i * 37) % 60 gives each score from 0 to 59 once: entry 1 gets
    /// 37, entry 2 gets 74 - 60 = 14. The best 50 are therefore 59 down to 10.
    /// </summary>
    [Fact]
    public void A_board_over_its_size_shows_the_best_and_trims_the_rest_in_board_order()
    {
        // Scores not in key order, so that board order and rank order differ.
        using var f = Board(60, i => Entry($"P{i}", CloudText.Decimal((i * 37) % 60)));
        Open(f, 0);

        Assert.Equal(50, f.Decoder.finalLeaders.Count);
        Assert.Equal(59, f.Decoder.finalLeaders[0].LeaderScore);
        Assert.Equal(10, f.Decoder.finalLeaders[^1].LeaderScore);
        // Lists the ten scores under 10 by id, not by score: p00 (0), p05 (5), p13 (1) and so on.
        // Removals have to come in that order.
        var lowest = Enumerable.Range(0, 60).Where(i => (i * 37) % 60 < 10).Select(i => $"LeaderBoards/Survival/p{i:D2} removed");
        Assert.Equal(lowest, Writes(f));
        Assert.Equal(50, Cloud(f).Count);
        // A player who is not on the board sees the minimum score with a plus sign instead of a
        // rank.
        Assert.Equal("+15", f.Board.rankPlayerCard!.Value);
        Assert.Equal("0", f.Board.scorePlayerCard!.Value);
        // The first three have places of their own, which leaves 50 - 3 = 47 rows. The height
        // below is still reckoned from all 50.
        Assert.Equal(47, f.Decoder.leadersEntries.Count);
        Assert.Equal(VornDecoder.RowStep * 50 + 100, f.Board.leaderboardPlace!.Get<LayoutRect>()!.Size.Y);
    }

    [Theory]
    // entries on the board, the player's score, the minimum: whether the player's entry is written and kept.
    [InlineData(10, 15, 15, false, false)]     // not above the minimum
    [InlineData(10, 16, 15, true, true)]
    [InlineData(50, 950, 15, false, false)]    // below the lowest of a full board
    [InlineData(50, 951, 15, true, false)]     // ties the lowest: written, ranked after it, trimmed again
    [InlineData(50, 952, 15, true, true)]
    [InlineData(0, 16, 15, true, true)]        // a new board takes its first entry
    [InlineData(0, 15, 15, false, false)]
    public void The_entry_decision(int entries, int score, int min, bool written, bool kept)
    {
        using var f = Board(entries);
        // Replaces the destination that Board set, so that the row's own minimum applies.
        f.AnswerTheMenu(min, 50);
        Open(f, score);

        Assert.Equal(written, Writes(f).Contains($"LeaderBoards/Survival/me/Score = {score}"));
        Assert.Equal(kept, Cloud(f).ContainsKey("me"));
        Assert.Equal(Math.Min(50, entries + (kept ? 1 : 0)), Cloud(f).Count);
        int place = f.Decoder.finalLeaders.FindIndex(r => r.LeaderID == "me");
        // With 50 entries and a score of 952 the player ties p48 and ranks after it, at index 49,
        // so the card shows 50 and p49 with 951 is trimmed. An absent player has index -1 and
        // shows the minimum instead.
        Assert.Equal(kept ? CloudText.Decimal(place + 1) : $"+{min}", f.Board.rankPlayerCard!.Value);
        Assert.False(f.Board.leadersRefresh!.ActiveSelf);
        if (!written) Assert.Empty(Writes(f));
    }

    [Fact]
    public void A_player_on_the_board_is_listed_with_the_score_of_this_opening()
    {
        using var f = Board(5);
        f.Cloud.Seed("LeaderBoards/Survival/me", Entry("Old name", "100", avatar: "2"));
        f.Player.SetPlayerAvatar(4);
        // The 40 replaces the stored 100 although it is lower, and the name and avatar are taken
        // from the player data. Below the five entries of 1000 to 996 that makes rank 6.
        Open(f, 40);

        Assert.Equal("40", f.Cloud.At("LeaderBoards/Survival/me/Score"));
        Assert.Equal("4", f.Cloud.At("LeaderBoards/Survival/me/AvatarID"));
        var me = f.Decoder.finalLeaders.Single(r => r.LeaderID == "me");
        Assert.Equal((40, "Me", 4), (me.LeaderScore, me.leaderName, me.avID));
        Assert.Equal("me", f.Decoder.finalLeaders[^1].LeaderID);
        Assert.Equal("6", f.Board.rankPlayerCard!.Value);
    }

    [Fact]
    public void Equal_scores_rank_by_entry_then_by_id()
    {
        using var f = Board(0);
        // Seeded out of order, so a, b, c in the result cannot come from the order of seeding. The
        // player's equal score ranks after them.
        foreach (var id in new[] { "c", "a", "b" }) f.Cloud.Seed($"LeaderBoards/Survival/{id}", Entry(id.ToUpperInvariant(), "30"));
        Open(f, 30);
        Assert.Equal(["a", "b", "c", "me"], f.Decoder.finalLeaders.Select(r => r.LeaderID));
        Assert.Equal(["A", "B", "C"], f.Board.topThreeName.Select(t => t.Value));
    }

    [Theory]
    [InlineData("Score", "ten")]
    [InlineData("Score", "")]
    [InlineData("AvatarID", "1.5")]
    public void A_value_on_the_board_that_does_not_read_offers_refresh_and_writes_nothing(string field, string bad)
    {
        // With 60 entries and a score of 5000, a readable board would need both a trim and a new
        // entry. One bad field in p30 has to stop both, so a half-read board never costs anyone an
        // entry.
        using var f = Board(60);
        f.Cloud.Seed($"LeaderBoards/Survival/p30/{field}", bad);
        Open(f, 5000);
        Assert.True(f.Board.leadersRefresh!.ActiveSelf);
        Assert.Empty(Writes(f));
        Assert.Equal(60, Cloud(f).Count);
    }

    [Fact]
    public void An_entry_that_is_not_an_object_or_a_board_that_is_a_text_offers_refresh()
    {
        using var f = Board(3);
        f.Cloud.Seed("LeaderBoards/Survival/p01", "not an entry");
        Open(f, 5000);
        Assert.True(f.Board.leadersRefresh!.ActiveSelf);
        Assert.Empty(Writes(f));

        f.Cloud.Seed("LeaderBoards/Survival", "not a board");
        f.Decoder.RefreshLeaderboard();
        // The refresh hides the button at once, so this waits for the second failure and is not
        // satisfied by the first.
        Assert.True(f.RunUntil(() => f.Board.leadersRefresh!.ActiveSelf));
        Assert.Empty(Writes(f));
        Assert.Equal("not a board", f.Cloud.At("LeaderBoards/Survival"));
    }

    [Fact]
    public void A_failed_read_offers_refresh_and_a_refresh_reads_again()
    {
        using var f = Board(2);
        f.Cloud.Offline = true;
        Open(f, 500);
        Assert.True(f.Board.leadersRefresh!.ActiveSelf);
        Assert.Empty(Writes(f));

        f.Cloud.Offline = false;
        // Takes no score: the 500 of the opening is used again and ranks third, behind 1000 and
        // 999.
        f.Decoder.RefreshLeaderboard();
        Assert.False(f.Board.leadersRefresh.ActiveSelf);
        Assert.True(f.RunUntil(() => !f.Board.leadersLoading!.ActiveSelf));
        Assert.False(f.Board.leadersRefresh.ActiveSelf);
        Assert.Equal("3", f.Board.rankPlayerCard!.Value);
    }

    [Fact]
    public void Pictures_come_from_the_avatar_collection_and_avatar_0_keeps_what_a_place_shows()
    {
        using var f = Board(0);
        // A real menu is needed here because the pictures are looked up in its avatarsCollection.
        var menu = f.Engine.Create("real menu").Add<VornManager>();
        var shown = new Sprite("shown", new(1, 1), () => new Bitmap(1, 1));
        var second = new Sprite("avatar 2", new(1, 1), () => new Bitmap(1, 1));
        // Avatar numbers start at 1: avatar 2 is the picture at index 1. Number 77 is past the
        // three pictures, so the third place ends with none.
        for (int i = 0; i < 3; i++)
            menu.avatarsCollection.Add(i == 1 ? second : new Sprite($"av{i}", new(1, 1), () => new Bitmap(1, 1)));
        f.Decoder.SetResultsDestination(null, menu, 15, 50, null);
        f.Board.topThreeImg[0].Sprite = shown;
        f.Board.topThreeImg[1].Sprite = shown;
        f.Cloud.Seed("LeaderBoards/Survival/a", Entry("A", "30", avatar: "0"));
        f.Cloud.Seed("LeaderBoards/Survival/b", Entry("B", "20", avatar: "2"));
        f.Cloud.Seed("LeaderBoards/Survival/c", Entry("C", "10", avatar: "77"));
        Open(f, 0);

        Assert.Same(shown, f.Board.topThreeImg[0].Sprite);
        Assert.Same(second, f.Board.topThreeImg[1].Sprite);
        Assert.Null(f.Board.topThreeImg[2].Sprite);
        Assert.All(f.Board.topThreeObj, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Shown_names_go_through_the_shaper_and_a_huge_one_is_cut()
    {
        using var f = Board(0);
        // Reversal makes shaping visible. The long name is expected with its ellipsis in front,
        // which is how five letters plus an ellipsis read once reversed, so the cut comes before
        // the shaping.
        f.Engine.TextShaper = new Reversed();
        f.Cloud.Seed("LeaderBoards/Survival/a", Entry("abc", "30"));
        f.Cloud.Seed("LeaderBoards/Survival/b", Entry(new string('n', 1 << 20), "20"));
        Open(f, 0);
        Assert.Equal("cba", f.Board.topThreeName[0].Value);
        // Cut to the place's box, 100 wide at a size of 30, as the engine measures it: five letters and the ellipsis.
        Assert.Equal(NameFit.Ellipsis + new string('n', 5), f.Board.topThreeName[1].Value);
    }

    [Fact]
    public void An_account_photo_lands_only_in_the_drawing_that_asked_for_it()
    {
        using var f = Board(0);
        var photos = new HeldPhotos();
        f.Services.Require<CloudBackend>().WebImages = photos;
        // The first byte becomes the picture's width, so the width tells which download was drawn:
        // 7 for the first, 9 for the second.
        f.Engine.DecodeImage = bytes => new Bitmap(bytes[0], 1);
        f.Cloud.Seed("LeaderBoards/Survival/a", Entry("A", "30", avatar: "-1", url: "https://photos.example.org/a"));
        Open(f, 0);
        f.Step();
        var first = Assert.Single(photos.Asked);
        Assert.Equal("https://photos.example.org/a", first.Url);

        // The photo of the first drawing arrives only once the board has been drawn again.
        f.Decoder.RefreshLeaderboard();
        Assert.True(f.RunUntil(() => photos.Asked.Count == 2));
        // This answer belongs to a drawing that has been replaced, so the place has to stay empty
        // until the second request is answered.
        first.Op.Complete([7]);
        f.RunSeconds(0.1f);
        Assert.Null(f.Board.topThreeImg[0].Sprite);

        photos.Asked[1].Op.Complete([9]);
        f.RunSeconds(0.1f);
        Assert.Equal(9, f.Board.topThreeImg[0].Sprite!.Pixels.Width);

        // A failed download leaves the picture as it was.
        f.Decoder.RefreshLeaderboard();
        Assert.True(f.RunUntil(() => photos.Asked.Count == 3));
        photos.Asked[2].Op.Fail("404");
        f.RunSeconds(0.1f);
        Assert.Equal(9, f.Board.topThreeImg[0].Sprite!.Pixels.Width);
    }

    private sealed class Reversed : ITextShaper
    {
        public string Shape(string text) => new(text.Reverse().ToArray());
    }
}
