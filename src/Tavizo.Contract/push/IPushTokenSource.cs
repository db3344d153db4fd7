namespace Tavizo.Platform;

/// <summary>The installation's push-message token. It may arrive on another thread, at any time,
/// and again whenever it changes.</summary>
public interface IPushTokenSource
{
    event Action<string>? TokenReceived;
}
