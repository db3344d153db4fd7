namespace Tavizo.Backend.Accounts;

/// <summary>
/// One account as stored. An e-mail account has its normalised address as <see cref="EmailKey"/>
/// and a password hash; an outside identity's account has its issuer and subject instead, and its
/// address is only shown, never used to find it.
/// </summary>
public sealed record AccountRecord(
    string Id,
    string Email,
    string? EmailKey,
    PasswordHash? Password,
    string? Issuer,
    string? Subject,
    string DisplayName,
    string PhotoUrl,
    long CreatedAt,
    long SessionGeneration)
{
    public override string ToString() => $"account {Id}";
}
