using System.Text;
using System.Text.Json;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The refresh grant of the latest interactive sign-in, kept in <see cref="FileName"/> of the data
/// folder sealed by the per-user credential store, so that the next start signs in without the
/// browser. The file is readable by its owner only, and is never written in clear: when the store
/// cannot seal, nothing is kept. A sign-in that started before the latest <see cref="Forget"/> keeps
/// nothing, so that a sign-out or a cancelled sign-in is not undone by a late answer.
/// </summary>
public sealed class KeptSignIn
{
    public const string FileName = "signin.sealed";
    private const int MaxFileBytes = 64 * 1024;

    private readonly ICredentialStore sealer;
    private readonly object gate = new();
    private int generation;

    public KeptSignIn(string path, ICredentialStore sealer)
    {
        Path = path;
        this.sealer = sealer;
    }

    public string Path { get; }

    /// <summary>Hears why a grant could not be kept or read (never the grant).</summary>
    public Action<string>? Reported { get; set; }

    /// <summary>Counts the forgets; a sign-in takes it when it starts and hands it to <see cref="Keep"/>.</summary>
    public int Generation
    {
        get { lock (gate) return generation; }
    }

    /// <summary>Keeps the grant, unless the kept one was forgotten since <paramref name="startedAt"/>.</summary>
    public void Keep(KeptGrant grant, int startedAt)
    {
        lock (gate)
        {
            if (startedAt != generation) return;
            string sealedText;
            try { sealedText = sealer.Seal(JsonSerializer.Serialize(grant)); }
            catch (Exception e)
            {
                Reported?.Invoke($"the sign-in could not be sealed, so the next start will ask again ({e.GetType().Name})");
                Delete();
                return;
            }
            try
            {
                AtomicFile.Write(Path, Encoding.ASCII.GetBytes(sealedText + "\n"));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Reported?.Invoke($"the sign-in could not be kept ({e.GetType().Name})");
            }
        }
    }

    /// <summary>The kept grant, or null. A file that does not open (not sealed, another user's,
    /// a lost key, not a grant) is deleted: it can never serve, and a grant in clear must not stay.</summary>
    public KeptGrant? Read()
    {
        lock (gate)
        {
            string stored;
            try
            {
                if (!File.Exists(Path)) return null;
                stored = Encoding.ASCII.GetString(AtomicFile.ReadAll(Path, MaxFileBytes)).Trim();
            }
            catch (InvalidDataException)
            {
                stored = ""; // far too long to be a grant of ours
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Reported?.Invoke($"the kept sign-in could not be read ({e.GetType().Name})");
                return null;
            }
            KeptGrant? grant = null;
            if (sealer.Unseal(stored, out string opened) == UnsealOutcome.Opened)
            {
                try { grant = JsonSerializer.Deserialize<KeptGrant>(opened); }
                catch (JsonException) { }
            }
            if (grant is { Issuer.Length: > 0, ClientId.Length: > 0, RefreshToken.Length: > 0, Nonce: not null }) return grant;
            Reported?.Invoke("the kept sign-in could not be opened; it is forgotten");
            Delete();
            return null;
        }
    }

    /// <summary>Forgets the kept grant, and any that a sign-in under way would keep.</summary>
    public void Forget()
    {
        lock (gate)
        {
            generation++;
            Delete();
        }
    }

    private void Delete()
    {
        try { File.Delete(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Reported?.Invoke($"the kept sign-in could not be deleted ({e.GetType().Name})");
        }
    }
}
