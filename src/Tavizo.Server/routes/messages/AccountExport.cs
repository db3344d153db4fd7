namespace Tavizo.Server.Routes;

/// <summary>Everything the server keeps of an account, as the player downloads it.</summary>
internal sealed record AccountExport(ExportedAccount Account, IEnumerable<ExportedSession> Sessions, object? PlayerNode,
    SortedDictionary<string, object?> Boards, ExportedPhoto? Photo);
