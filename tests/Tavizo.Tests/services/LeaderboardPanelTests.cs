/*
 * Opens the survival leaderboard from the real menu and reads back what a player would see: the
 * player card, the podium, the paged rows and the notes that can stand in their place. A test
 * seeds entries in the fixture's cloud, calls Open to set the score and press the button, then
 * checks texts, rows and cloud writes. The podium takes places 1 to 3, so the list begins at place
 * 4. Seeds and the Offline switch must be set before Open, because opening starts the read.
 */
using System.Globalization;
using System.Numerics;
using Tavizo.Leaderboard;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;
using static Tavizo.Tests.Services.CloudFixture;

namespace Tavizo.Tests.Services;

/// <summary>The leaderboard box of the real menu template, opened by its button, over the cloud double.</summary>
[Collection(TestCollections.Game)]
public class LeaderboardPanelTests
{
    private const string Board = "LeaderBoards/Survival";

    /// <summary>
    /// Sets the score before pressing the button, since opening the board also enters that score on
    /// it. The run gives the read frames in which to end; a loading sign still up after it fails
    /// the test here, before the caller looks at a half-drawn board.
    /// </summary>
    private static void Open(MenuCloudFixture f, int score)
    {
        f.Player.SetPlayerScore(score);
        f.Press("LeaderboardOpen(Survival)");
        Assert.True(f.Shown("leadersBox"));
        f.Run(0.2f);
        Assert.False(f.Shown("leadersLoading"));
    }

    /// <summary>
    /// Rows on other pages are included, as they are merely inactive. Destroyed ones are skipped,
    /// so that rows of an earlier drawing are not counted with the new ones.
    /// </summary>
    private static List<LeaderEntry> Rows(MenuCloudFixture f) =>
        f.Engine.Find("leaderboardPlace")!.Children.Where(r => !r.IsDestroyed).Select(r => r.Require<LeaderEntry>()).ToList();

    /// <summary>Places of the rows the list shows now.</summary>
    private static int[] ShownPlaces(MenuCloudFixture f) =>
        Rows(f).Where(r => r.Object.ActiveSelf).Select(r => int.Parse(r.playerRank!.Value, CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void A_full_board_with_ties_fills_the_card_the_podium_and_every_row_and_scrolls_through_them()
    {
        using var f = new MenuCloudFixture();
        // Pairs of equal scores: 1000, 1000, 990, 990, … 760, 760.
        for (int i = 0; i < 50; i++) f.Cloud.Seed($"{Board}/p{i:D2}", Entry($"P{i}", CloudText.Decimal(1000 - i / 2 * 10)));
        Open(f, 800);

        // The player ties p40 and p41 and, as the latest entry, ranks after them; p49 drops off the board.
        Assert.Equal("43", f.Text("rankPlayerCard"));
        // Integer division makes the pairs: p40 and p41 both get 1000 - 20 * 10 = 800, so 42
        // entries stand before the player.
        Assert.Equal("800", f.Text("scorePlayerCard"));
        Assert.Equal(["P0", "P1", "P2"], [f.Text("topThreeName[0]"), f.Text("topThreeName[1]"), f.Text("topThreeName[2]")]);
        Assert.Equal(["1000", "1000", "990"], [f.Text("topThreeScore[0]"), f.Text("topThreeScore[1]"), f.Text("topThreeScore[2]")]);
        Assert.Contains($"{Board}/p49 removed", f.Cloud.Writes);
        Assert.Equal("800", f.Cloud.At($"{Board}/me/Score"));

        var rows = Rows(f);
        // Fifty places less the three on the podium.
        Assert.Equal(47, rows.Count);
        // P3 to P41 take places 4 to 42, the player 43, and P42 to P48 places 44 to 50: 39 + 1 + 7
        // = 47 rows.
        var expected = Enumerable.Range(3, 39).Select(i => ($"P{i}", 1000 - i / 2 * 10))
            .Append(("Me", 800)).Concat(Enumerable.Range(42, 7).Select(i => ($"P{i}", 1000 - i / 2 * 10))).ToList();
        for (int k = 0; k < rows.Count; k++)
        {
            Assert.Equal(CloudText.Decimal(k + 4), rows[k].playerRank!.Value);
            Assert.Equal(expected[k], (rows[k].playerName!.Value, int.Parse(rows[k].scoreText!.Value, CultureInfo.InvariantCulture)));
            // A row's height follows its place on the whole board, podium included: the first row,
            // k = 0, lies three steps below RowTop.
            Assert.Equal(new Vector2(0, VornDecoder.RowTop - VornDecoder.RowStep * (k + 3)), rows[k].Object.Require<LayoutRect>().AnchoredPosition);
        }

        // Finds the rows drawn with the player's own plate by comparing sprites, which needs
        // RowPlate to give an equal sprite for equal arguments. Place 43 must be the one match.
        var gold = LeaderboardArt.RowPlate(LeaderboardTemplate.RowWidth, LeaderboardTemplate.RowHeight, own: true);
        Assert.Equal([43], rows.Where(r => r.Object.Require<ScreenImage>().Sprite == gold).Select(r => int.Parse(r.playerRank!.Value, CultureInfo.InvariantCulture)));

        // The window shows six whole rows, a page at a time, each page from a row on, down to place 50 and back.
        Assert.Equal([4, 5, 6, 7, 8, 9], ShownPlaces(f));
        Assert.False(f.Pressable("leadersUp"));
        var seen = new HashSet<int>(ShownPlaces(f));
        while (f.Pressable("leadersDown"))
        {
            f.Press("leadersDown");
            var shown = ShownPlaces(f);
            // The last page may be short: 47 rows make seven pages of six and one of five, places
            // 46 to 50.
            Assert.InRange(shown.Length, 1, 6);
            // Pages begin at places 4, 10, 16 and so on to 46, so the distance from 4 divides by
            // six.
            Assert.Equal(0, (shown[0] - 4) % 6);
            Assert.Equal(Enumerable.Range(shown[0], shown.Length), shown);
            seen.UnionWith(shown);
        }
        Assert.Equal(50, ShownPlaces(f)[^1]);
        // Taken together the pages leave no place out; the set has no order of its own, hence the
        // sorting.
        Assert.Equal(Enumerable.Range(4, 47), seen.Order());
        Assert.True(f.Pressable("leadersUp"));

        // Closed and opened again, the new drawing is seen from its top.
        f.Press("exitLeaders");
        Assert.False(f.Shown("leadersBox"));
        Assert.True(f.Shown("gameSettings"));
        Open(f, 800);
        Assert.Equal([4, 5, 6, 7, 8, 9], ShownPlaces(f));
        // Opening again with the same score adds no second entry for the player, and the old rows
        // do not linger.
        Assert.Equal(47, Rows(f).Count);
    }

    /// <summary>
    /// A failed read must not pass for an empty board: refresh is offered, the empty note stays
    /// hidden, and nothing is written to a board whose contents are unknown. The card falls back to
    /// "+15", the text for a player without a place.
    /// </summary>
    [Fact]
    public void A_failed_read_offers_refresh_which_reads_the_board_again()
    {
        using var f = new MenuCloudFixture();
        for (int i = 0; i < 5; i++) f.Cloud.Seed($"{Board}/p{i}", Entry($"P{i}", CloudText.Decimal(100 - i)));
        f.Cloud.Offline = true;
        Open(f, 50);

        Assert.True(f.Pressable("refreshLeaders"));
        Assert.Equal("The leaderboard could not be loaded.", f.Text("leadersRefresh text"));
        Assert.False(f.Shown("leadersEmpty"));
        Assert.False(f.Shown("topThreeObj[0]"));
        Assert.Equal("+15", f.Text("rankPlayerCard"));
        Assert.DoesNotContain(f.Cloud.Writes, w => w.StartsWith("LeaderBoards", StringComparison.Ordinal));

        f.Cloud.Offline = false;
        f.Press("refreshLeaders");
        f.Run(0.2f);
        Assert.False(f.Shown("leadersRefresh"));
        // The seeds score 100 down to 96, so 50 comes sixth, and the list holds places 4 to 6.
        Assert.Equal("6", f.Text("rankPlayerCard"));
        Assert.Equal([4, 5, 6], ShownPlaces(f));
    }

    /// <summary>
    /// Pins the entry threshold on an empty board: 15 is not enough and leaves the note up, while
    /// 16 enters and takes first place. The note is checked in two languages.
    /// </summary>
    [Theory]
    [InlineData(1, 15, "No one is on the board yet.\nScore more than 15 in survival\nto be the first!")]
    [InlineData(2, 15, "排行榜上还没有人。\n在生存模式中得分超过 15，\n成为第一名吧！")]
    [InlineData(1, 16, null)]
    public void A_new_board_says_what_it_takes_until_a_score_enters_it(int language, int score, string? note)
    {
        using var f = new MenuCloudFixture(language);
        Open(f, score);
        Assert.Equal(note != null, f.Shown("leadersEmpty"));
        // The note in place of the list: no empty list well behind it.
        if (note != null) Assert.False(f.Shown("leadersList well"));
        if (note != null) Assert.Equal(note, f.Text("leadersEmpty"));
        else Assert.Equal(("Me", "1"), (f.Text("topThreeName[0]"), f.Text("rankPlayerCard")));
        Assert.False(f.Shown("leadersRefresh"));
    }

    [Theory]
    [InlineData(0, true)]    // not on the board: "+15", with what it means beside it
    [InlineData(16, false)]  // on it, third
    public void A_board_of_three_or_fewer_says_so_in_place_of_an_empty_list(int score, bool captioned)
    {
        using var f = new MenuCloudFixture();
        // Scores 100 and 99 leave third place open: 16 takes it, 0 stays off, and either way there
        // is nothing for the list to show.
        for (int i = 0; i < 2; i++) f.Cloud.Seed($"{Board}/p{i}", Entry($"P{i}", CloudText.Decimal(100 - i)));
        Open(f, score);
        f.Run(0.05f);
        Assert.True(f.Shown("leadersFew"));
        Assert.Equal("Places 4 to 50 are still free.\nScore more than 15 in survival\nto take one!", f.Text("leadersFew"));
        Assert.False(f.Shown("leadersList well"));
        Assert.False(f.Shown("leadersEmpty"));
        Assert.Equal(captioned ? "+15" : "3", f.Text("rankPlayerCard"));
        Assert.Equal(captioned, f.Shown("rankPlayerCard caption"));

        // More entries bring the list back, in a well as tall as its rows, not a page's.
        f.Press("exitLeaders");
        f.Cloud.Seed($"{Board}/p2", Entry("P2", "98"));
        f.Cloud.Seed($"{Board}/p3", Entry("P3", "97"));
        Open(f, score);
        f.Run(0.05f);
        Assert.False(f.Shown("leadersFew"));
        Assert.True(f.Shown("leadersList well"));
        int rows = Rows(f).Count;
        // With four entries there is one row, with the player's five there are two; the well may
        // exceed its rows by at most one step.
        Assert.InRange(f.Engine.Find("leadersList well")!.Require<LayoutRect>().Size.Y, rows * VornDecoder.RowStep, (rows + 1) * VornDecoder.RowStep);
    }

    [Fact]
    public void A_name_uses_the_room_its_place_has_as_the_host_measures_it()
    {
        using var f = new MenuCloudFixture();
        // Every character half an em wide: a row's name box of 370 at 44 holds 16, the ellipsis one of them.
        f.Engine.TextWidth = (s, size) => new System.Globalization.StringInfo(s).LengthInTextElements * size / 2;
        // Three higher scores fill the podium, pushing the two names under test into list rows;
        // the player's 0 adds no row.
        for (int i = 0; i < 3; i++) f.Cloud.Seed($"{Board}/p{i}", Entry($"P{i}", CloudText.Decimal(100 - i)));
        f.Cloud.Seed($"{Board}/long", Entry("Bartholomew Featherstonehaugh", "90"));
        f.Cloud.Seed($"{Board}/short", Entry("Bartholomew Fe", "80"));
        Open(f, 0);
        // A character is 22 wide at size 44, so 370 holds 16. The long name keeps 15 characters
        // and the ellipsis; the short one has 14 and stays whole.
        Assert.Equal(["Bartholomew Fea…", "Bartholomew Fe"], Rows(f).Select(r => r.playerName!.Value));
    }

    /// <summary>
    /// Holds both downloads open and ends them in the order they were asked for, the first after
    /// its row has been replaced.
    /// </summary>
    [Fact]
    public void A_photo_that_arrives_after_a_newer_drawing_is_dropped_and_the_newer_ones_lands()
    {
        using var f = new MenuCloudFixture();
        var photos = new HeldPhotos();
        f.Backend.WebImages = photos;
        // The first byte becomes the picture's width, so the sprite tells which download it came
        // from.
        f.Engine.DecodeImage = bytes => new Bitmap(bytes[0], 1);
        for (int i = 0; i < 3; i++) f.Cloud.Seed($"{Board}/p{i}", Entry($"P{i}", CloudText.Decimal(100 - i)));
        f.Cloud.Seed($"{Board}/photo", Entry("Pia", "90", avatar: "-1", url: "https://photos.example.org/pia"));
        Open(f, 0);
        var firstRow = Assert.Single(Rows(f));
        var before = firstRow.avatarImage!.Sprite;
        Assert.Single(photos.Asked);

        f.Press("exitLeaders");
        Open(f, 0);
        Assert.Equal(2, photos.Asked.Count);
        var newRow = Assert.Single(Rows(f));
        // Answers the request of the closed drawing. Had it landed, the new row would show a
        // picture 7 wide instead of the sprite a row has before its photo.
        photos.Asked[0].Op.Complete([7]);
        f.Run(0.1f);
        Assert.Same(before, newRow.avatarImage!.Sprite);

        photos.Asked[1].Op.Complete([9]);
        f.Run(0.1f);
        Assert.Equal(9, newRow.avatarImage!.Sprite!.Pixels.Width);
        Assert.True(firstRow.Object.IsDestroyed);
    }
}
