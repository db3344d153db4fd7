/*
 * Keeps accounts in two maps, by e-mail and by provider token, and answers sign-in, sign-up, reset
 * and deletion from them. A call records its name and reads Online on the caller's thread, then
 * ends on a worker through PendingTasks, failing with "no network" or "refused". The maps, the
 * counter and the call list are therefore of kinds that several threads may use. Tests add
 * accounts first, start calls, and may use WaitIdle before looking at the outcome.
 */
using System.Collections.Concurrent;
using Tavizo.Platform;

namespace Tavizo.Tests.Services;

/// <summary>
/// An in-memory authentication backend whose calls complete on a worker thread after a short delay,
/// as a real one does; <see cref="WaitIdle"/> waits for every call started so far.
/// </summary>
public sealed class MemoryAuth : IAuthClient
{
    private readonly ConcurrentDictionary<string, (BackendUser User, string Password)> byEmail = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentDictionary<string, BackendUser> byToken = new();
    private readonly PendingTasks pending = new();
    /// <summary>
    /// Shared by both kinds of account, so the numbers in their ids do not repeat; incremented
    /// atomically because a sign-up calls Add on a worker thread.
    /// </summary>
    private int next;

    /// <summary>
    /// Read when a call starts: switching it while a call is under way does not change that call's
    /// outcome.
    /// </summary>
    public bool Online = true;
    public int SignOuts;
    public readonly ConcurrentQueue<string> Calls = new();
    public BackendUser? CurrentUser { get; private set; }

    /// <summary>
    /// Makes the account without signing it in; adding the same e-mail again replaces the earlier
    /// entry.
    /// </summary>
    public BackendUser Add(string email, string password, string name = "", string photo = "")
    {
        var user = new BackendUser($"uid-{Interlocked.Increment(ref next)}", name, email, photo);
        byEmail[email] = (user, password);
        return user;
    }

    /// <summary>An account of the outside provider, signed in by the ID token it issues.</summary>
    public BackendUser AddProviderAccount(string idToken, string email, string name, string photo)
    {
        var user = new BackendUser($"google-{Interlocked.Increment(ref next)}", name, email, photo);
        byToken[idToken] = user;
        return user;
    }

    public PendingOperation<BackendUser> SignInWithEmailAndPassword(string email, string password) =>
        Later(nameof(SignInWithEmailAndPassword), () =>
            byEmail.TryGetValue(email, out var a) && a.Password == password ? a.User : null);

    /// <summary>
    /// A taken e-mail gives null, which Later turns into "refused". The new user has an empty name.
    /// </summary>
    public PendingOperation<BackendUser> CreateUserWithEmailAndPassword(string email, string password) =>
        Later(nameof(CreateUserWithEmailAndPassword), () => byEmail.ContainsKey(email) ? null : Add(email, password));

    public PendingOperation SendPasswordResetEmail(string email)
    {
        // The address is not looked up: while online, a reset succeeds for an unknown one too.
        var op = Later(nameof(SendPasswordResetEmail), () => new BackendUser("", "", email, ""));
        return op;
    }

    public PendingOperation<BackendUser> SignInWithCredential(AccountCredential credential) =>
        Later(nameof(SignInWithCredential), () => byToken.TryGetValue(credential.IdToken, out var u) ? u : null);

    public void SignOut()
    {
        SignOuts++;
        CurrentUser = null;
    }

    /// <summary>Deletes the signed-in account given its password, or the provider's token of it.</summary>
    public PendingOperation DeleteAccount(string? password, AccountCredential? credential)
    {
        Calls.Enqueue(nameof(DeleteAccount));
        var op = new PendingOperation();
        var user = CurrentUser;
        bool online = Online;
        pending.Later(() =>
        {
            // A credential, when given, is tried instead of the password. Either must lead to the
            // user who was signed in when the call started; with nobody signed in, nothing is
            // proven.
            bool proven = user != null && (credential != null
                ? byToken.TryGetValue(credential.IdToken, out var u) && u.UserId == user.UserId
                : byEmail.TryGetValue(user.Email, out var a) && a.Password == password && a.User.UserId == user.UserId);
            if (!online || !proven)
            {
                op.Fail(online ? "refused" : "no network");
                return;
            }
            byEmail.TryRemove(user!.Email, out _);
            // Several tokens may belong to one user, so all of them go; a ConcurrentDictionary
            // allows removal while it is enumerated.
            foreach (var kept in byToken.Where(t => t.Value.UserId == user.UserId)) byToken.TryRemove(kept.Key, out _);
            CurrentUser = null;
            op.Complete();
        });
        return op;
    }

    public void WaitIdle() => pending.WaitIdle();

    /// <summary>
    /// Common path of the calls that yield a user: work runs on the worker, and only while online;
    /// a null from it means refusal.
    /// </summary>
    private PendingOperation<BackendUser> Later(string call, Func<BackendUser?> work)
    {
        Calls.Enqueue(call);
        var op = new PendingOperation<BackendUser>();
        bool online = Online;
        pending.Later(() =>
        {
            var user = online ? work() : null;
            if (user == null) op.Fail(online ? "refused" : "no network");
            else
            {
                // Set before completing, so that whoever reacts to the completion already finds
                // the user signed in.
                CurrentUser = user;
                op.Complete(user);
            }
        });
        return op;
    }
}
