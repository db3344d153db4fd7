namespace Tavizo.Server.Routes;

/// <summary>The installation's push token as it has it, if any; one that is not of the server's shape is replaced.</summary>
internal sealed record InstallationRequest(string? Token);
