namespace Tavizo.Server.Routes;

/// <summary>The address a password-reset message goes to.</summary>
internal sealed record ResetRequest(string? Email);
