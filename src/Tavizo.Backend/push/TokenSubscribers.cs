namespace Tavizo.Backend.Push;

/// <summary>Who listens for the installation's push token, and the token once known: a listener hears
/// it once, on the client's queue, however late it subscribes.</summary>
internal sealed class TokenSubscribers(SerialQueue queue)
{
    private readonly object gate = new();
    private readonly List<Action<string>> handlers = new();
    private string? token;

    public string? Token
    {
        get { lock (gate) return token; }
    }

    public void Add(Action<string>? handler)
    {
        if (handler == null) return;
        string? known;
        lock (gate)
        {
            handlers.Add(handler);
            known = token;
        }
        if (known != null) queue.Post(() => handler(known));
    }

    public void Remove(Action<string>? handler)
    {
        if (handler == null) return;
        lock (gate) handlers.Remove(handler);
    }

    /// <summary>Keeps the token and tells every listener; called on the client's queue.</summary>
    public void Publish(string issued)
    {
        Action<string>[] waiting;
        lock (gate)
        {
            token = issued;
            waiting = handlers.ToArray();
        }
        foreach (var h in waiting) h(issued);
    }
}
