namespace Tavizo.Server.Routes;

/// <summary>Every refusal's body: <c>{"error": reason}</c>, the reason in words the game may show.</summary>
internal sealed record ApiError(string Error);
