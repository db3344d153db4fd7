namespace Tavizo.Backend.Store;

/// <summary>
/// A write that could not commit in time: the database stayed locked past its timeout, or the
/// transaction was failed by concurrent ones as many times as it is run again. Nothing of it was
/// written; the caller may try again a moment later (a server answers 503 with Retry-After).
/// </summary>
public sealed class StoreBusyException(string message, Exception inner) : Exception(message, inner)
{
    /// <summary>The seconds a client is asked to wait before it tries again.</summary>
    public const int RetryAfterSeconds = 1;
}
