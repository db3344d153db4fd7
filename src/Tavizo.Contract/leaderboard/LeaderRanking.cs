namespace Tavizo.Leaderboard;

/// <summary>
/// The order of a board, a total one so that every installation ranks the same board alike, whatever
/// order the store delivers its entries in: the higher score first; of equal scores the earlier
/// entry, so a record already on the board before the player's new one; then the player id in
/// ordinal order.
/// </summary>
public static class LeaderRanking
{
    /// <summary>Moves the best <paramref name="size"/> records of the draft, in rank order, into
    /// <paramref name="final"/>; what is left in the draft keeps its order: those are to be trimmed.</summary>
    /// <param name="newRecord">The player's record added in this pass, if any: it is the latest entry.</param>
    public static void Rank(List<LeaderData> draft, List<LeaderData> final, int size, LeaderData? newRecord)
    {
        final.Clear();
        var ranked = new List<LeaderData>(draft);
        ranked.Sort((a, b) =>
        {
            int byScore = b.LeaderScore.CompareTo(a.LeaderScore);
            if (byScore != 0) return byScore;
            int byEntry = (a == newRecord).CompareTo(b == newRecord);
            return byEntry != 0 ? byEntry : string.CompareOrdinal(a.LeaderID, b.LeaderID);
        });
        int kept = Math.Clamp(size, 0, ranked.Count);
        final.AddRange(ranked.Take(kept));
        var finalSet = new HashSet<LeaderData>(final);
        draft.RemoveAll(finalSet.Contains);
    }
}
