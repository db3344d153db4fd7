namespace Tavizo.Platform;

/// <summary>A pending operation that ends with a value: the value is written before the status turns
/// to <see cref="PendingOperation.Done"/>, so a poller that has seen Done may read it.</summary>
public sealed class PendingOperation<T> : PendingOperation
{
    /// <summary>What the call brought; meaningful once the status is Done.</summary>
    public T? Value { get; private set; }

    public void Complete(T value)
    {
        Value = value;
        CompleteWithResult();
    }

    public static PendingOperation<T> CompletedWith(T value)
    {
        var op = new PendingOperation<T>();
        op.Complete(value);
        return op;
    }

    public new static PendingOperation<T> FailedWith(string error)
    {
        var op = new PendingOperation<T>();
        op.Fail(error);
        return op;
    }
}
