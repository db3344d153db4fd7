namespace Tavizo.Server.Routes;

/// <summary>How the password is hashed; the hash itself stays out of the file, since whoever came by
/// the file could try passwords against it.</summary>
internal sealed record ExportedPassword(string Algorithm, IReadOnlyDictionary<string, long> Parameters);
