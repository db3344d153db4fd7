namespace Tavizo.Server.Routes;

/// <summary>The account's own row, its times as UTC ISO 8601; of the password only how it is hashed.</summary>
internal sealed record ExportedAccount(string Id, string Email, string Name, string CreatedAt, ExportedPassword? Password,
    ExportedOutsideSignIn? OutsideSignIn, string? PhotoCopiedFrom);
