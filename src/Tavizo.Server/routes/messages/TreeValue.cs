namespace Tavizo.Server.Routes;

/// <summary>A node of the tree as read: a text for a leaf, an object of its children for a node, null when there is none.</summary>
internal sealed record TreeValue(object? Value);
