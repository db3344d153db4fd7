namespace Tavizo.Platform;

/// <summary>
/// The handle of an asynchronous backend call. Its completion may run on another thread: it writes
/// its result first and then the status code with release ordering; the main thread polls
/// <see cref="Status"/>, which reads with acquire ordering.
/// </summary>
public class PendingOperation
{
    public const int Waiting = 0;
    public const int Failed = 1;
    public const int Done = 2;

    private int status;

    /// <summary>0 waiting, 1 failed or cancelled, 2 done.</summary>
    public int Status => Volatile.Read(ref status);

    /// <summary>Why it failed; set before the status turns to <see cref="Failed"/>.</summary>
    public string? Error { get; private set; }

    /// <summary>What a download brought; set before the status turns to <see cref="Done"/>.</summary>
    public byte[]? Bytes { get; private set; }

    public void Complete() => Volatile.Write(ref status, Done);

    /// <summary>Publishes the status after a subclass has written its result.</summary>
    protected void CompleteWithResult() => Volatile.Write(ref status, Done);

    public void Complete(byte[] bytes)
    {
        Bytes = bytes;
        Volatile.Write(ref status, Done);
    }

    public void Fail(string error)
    {
        Error = error;
        Volatile.Write(ref status, Failed);
    }

    public static PendingOperation Completed()
    {
        var op = new PendingOperation();
        op.Complete();
        return op;
    }

    public static PendingOperation FailedWith(string error)
    {
        var op = new PendingOperation();
        op.Fail(error);
        return op;
    }
}
