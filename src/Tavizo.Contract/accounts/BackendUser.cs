namespace Tavizo.Platform;

/// <summary>The user a sign-in or sign-up brought: the id is the player id of the whole system;
/// the display name and photo address are empty when the account has none.</summary>
public sealed record BackendUser(string UserId, string DisplayName, string Email, string PhotoUrl);
