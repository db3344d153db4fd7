namespace Tavizo.Server.Runs;

/// <summary>Every checker is busy and the queue in front of them is full.</summary>
internal sealed class VerifierBusyException() : Exception("every run checker is busy and the queue is full");
