namespace Tavizo.Tests.Server;

/// <summary>A load balancer in the client: each request goes to the next of the servers in turn, as a
/// round-robin balancer in front of stateless server processes would send it.</summary>
public sealed class AlternatingHandler(IReadOnlyList<Uri> servers) : DelegatingHandler(new SocketsHttpHandler())
{
    private int next = -1;

    public readonly int[] Sent = new int[servers.Count];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        base.SendAsync(Route(request), cancellationToken);

    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken) =>
        base.Send(Route(request), cancellationToken);

    private HttpRequestMessage Route(HttpRequestMessage request)
    {
        int i = (int)((uint)Interlocked.Increment(ref next) % (uint)servers.Count);
        Interlocked.Increment(ref Sent[i]);
        request.RequestUri = new UriBuilder(request.RequestUri!) { Host = servers[i].Host, Port = servers[i].Port }.Uri;
        return request;
    }
}
