using System.Text.Json.Serialization;

namespace Tavizo.Server.Routes;

/// <summary>A write of one leaf: its list of keys and its text, where null (which must be given, not
/// left out) removes it.</summary>
internal sealed record TreeWrite(string?[]? Path, [property: JsonRequired] string? Value);
