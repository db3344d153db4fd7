namespace Tavizo.Server.Board;

/// <summary>How the writes to one board are made one after another, the trim to its size in the same
/// transaction as the write in each. The default is the one to serve; the other two are kept so that
/// the load run can measure them against it.</summary>
public enum BoardWriting
{
    /// <summary>One writer per board in each process takes the writes that came meanwhile, applies them
    /// in their order and commits them in one transaction, under the board's lock in the database.</summary>
    Batched,
    /// <summary>The same writer per board in each process, but each write its own transaction under the
    /// board's lock in the database.</summary>
    Locked,
    /// <summary>Each write its own serializable transaction, run by its request, no lock: run again when
    /// the database fails it for a concurrent one.</summary>
    Serializable,
}
