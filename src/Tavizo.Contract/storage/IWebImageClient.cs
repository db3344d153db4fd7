namespace Tavizo.Platform;

/// <summary>Downloads of pictures from web addresses (account photos). Ends with the bytes, or failed
/// on a network error, an error status from the server, a body over <paramref name="maxBytes"/>, or
/// an address that is not http or https.</summary>
public interface IWebImageClient
{
    PendingOperation GetBytes(string url, long maxBytes);
}
