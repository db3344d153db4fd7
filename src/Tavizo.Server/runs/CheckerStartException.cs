namespace Tavizo.Server.Runs;

/// <summary>No checker process could be started: the server's fault, not the run's.</summary>
internal sealed class CheckerStartException(string message, Exception inner) : Exception(message, inner);
