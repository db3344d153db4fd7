namespace Tavizo.Server.Routes;

/// <summary>The account's stored photo: its address on this server and its bytes.</summary>
internal sealed record ExportedPhoto(string Address, string Base64);
