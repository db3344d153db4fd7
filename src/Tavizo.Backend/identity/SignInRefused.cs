namespace Tavizo.Backend.Identity;

/// <summary>A step of the account sign-in that ended it; the message names no code, token or secret.</summary>
public sealed class SignInRefused(string message) : Exception(message);
