namespace Tavizo.Server.Routes;

/// <summary>A survival run's ticket: the token its replay carries, and the state its random generator
/// starts from, as 16 hexadecimal digits (a 64-bit number that JSON's numbers cannot all hold).</summary>
internal sealed record RunTicketAnswer(string Token, string Seed);
