namespace Tavizo.Server.Routes;

/// <summary>Which node of the tree to read, as its list of keys.</summary>
internal sealed record TreeRead(string?[]? Path);
