namespace Tavizo.Platform;

/// <summary>The device's credential store: seals a secret into a text that only this user on this
/// machine can open again.</summary>
public interface ICredentialStore
{
    /// <summary>The sealed text of <paramref name="secret"/>; throws when the store cannot seal
    /// (the caller must then not write the secret at all).</summary>
    string Seal(string secret);

    /// <summary>Opens a text that <see cref="Seal"/> made. A text that is not in sealed form comes back
    /// unchanged as <see cref="UnsealOutcome.NotSealed"/>.</summary>
    UnsealOutcome Unseal(string stored, out string secret);
}
