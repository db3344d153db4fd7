namespace Tavizo.Backend.Store;

/// <summary>The store file was written by a newer game, whose schema this one does not know.</summary>
public sealed class StoreTooNewException(int fileVersion, int knownVersion)
    : Exception($"the store has schema version {fileVersion}, and this game knows versions up to {knownVersion}")
{
    public int FileVersion { get; } = fileVersion;
}
