namespace Tavizo.Server.Routes;

/// <summary>The code of a reset message and the new password.</summary>
internal sealed record ResetConfirmation(string? Code, string? Password);
