namespace Tavizo.Text;

/// <summary>How an Arabic character connects to its neighbours.</summary>
public enum JoiningType : byte
{
    /// <summary>Joins neither side (hamza, spaces, Latin letters).</summary>
    NonJoining,
    /// <summary>Joins the letter before it only (alef, dal, reh, waw).</summary>
    Right,
    /// <summary>Joins both sides (beh, seen, lam).</summary>
    Dual,
    /// <summary>Makes its neighbours join without changing form itself (tatweel, zero width joiner).</summary>
    Causing,
    /// <summary>Skipped when neighbours are looked for (marks).</summary>
    Transparent,
}
