namespace Tavizo.Platform;

/// <summary>What the backend hands out before a survival run: <paramref name="Token"/> goes into the
/// run's replay, and the run's random generator starts from <paramref name="Seed"/>.</summary>
public sealed record RunTicket(string Token, ulong Seed);
