using System.Numerics;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// Signs the player in to the cloud backend: silently with the remembered method (for the boot and
/// the menu), or from the registration forms with e-mail and password or a Google account; it also
/// creates accounts and asks for password resets. Every operation starts a backend call and a timed
/// routine that polls <see cref="processID"/> once a frame and hands the outcome to its caller.
/// </summary>
public sealed class VornAuth : Behaviour, ISilentSignIn, IProfileCheckReceiver
{
    /// <summary>The largest account photo that is downloaded, and the largest side it may decode to.</summary>
    public const long MaxPhotoBytes = AccountPhoto.MaxBytes;
    public const int MaxPhotoSide = 2048;

    public const int Waiting = 0, Failed = 1, Succeeded = 2;

    public VornContainer? dataScript;
    public VornInitializer? intScript;
    public VornManager? managerScript;
    public IAuthClient? authObject;
    /// <summary>The user of the last successful sign-in or sign-up.</summary>
    public BackendUser? PlayerObject;
    public AccountSignInConfiguration? configuration;
    /// <summary>0 waiting, 1 failed, 2 done; during the profile check after a Google sign-in from the
    /// form, 1 a new player and 2 a returning one.</summary>
    public int processID;
    public int googleFaceKey = 3;
    public bool splashScene;

    // The backend call in flight, turned into processID by the frame's update, before the listeners run.
    private PendingOperation? inFlight;
    private PendingOperation<AccountCredential>? googleTask;

    private IAccountSignInClient? accountSignIn;
    private IWebImageClient? webImages;

    /// <summary>The profile check of a Google sign-in; by default the database service.</summary>
    public IProfileCheck? profileCheck;

    public void RunVornAuth(string googleSignInID) => StartRoutine(AuthInitializer(googleSignInID));

    private IEnumerator<Wait> AuthInitializer(string authID)
    {
        dataScript ??= Get<VornContainer>();
        yield return Wait.NextFrame;
        var backend = Get<CloudBackend>();
        authObject ??= backend?.Auth;
        accountSignIn ??= backend?.AccountSignIn;
        webImages ??= backend?.WebImages;
        profileCheck ??= FindOwn<IProfileCheck>();
        yield return Wait.NextFrame;
        configuration = new AccountSignInConfiguration(authID, RequestIdToken: true, RequestEmail: true);
    }

    protected override void Update()
    {
        if (googleTask is { Status: not PendingOperation.Waiting } google)
        {
            googleTask = null;
            OnAuthenticationFinished(google);
        }
        if (inFlight is { Status: not PendingOperation.Waiting } call)
        {
            inFlight = null;
            if (call.Status == PendingOperation.Done)
            {
                if (call is PendingOperation<BackendUser> { Value: { } user }) PlayerObject = user;
                processID = Succeeded;
            }
            else
            {
                // The backend's reasons name no secret; the box the player sees says only that it failed.
                if (call.Error is { } why) Engine.Trace($"sign-in: {why}");
                processID = Failed;
            }
        }
    }

    // ---- silent sign-in ----

    public void SilentAuthProcess(VornInitializer? iScript, VornManager? mScript)
    {
        processID = Waiting;
        splashScene = iScript != null;
        if (iScript != null) intScript = iScript;
        else managerScript = mScript;
        var player = dataScript ??= Get<VornContainer>()!;
        int m = player.GetSignInMethod();
        StartRoutine(SilentAuthListener(m));
        if (m == 3) SilentGoogle();
        // No Facebook sign-in exists, so a remembered Facebook account cannot be signed in.
        else if (m == 2) processID = Failed;
        else CurrentPassEmail(null, player.GetPlayerEmail() ?? "", player.GetPlayerPass() ?? "");
    }

    private IEnumerator<Wait> SilentAuthListener(int theMethod)
    {
        while (processID == Waiting) yield return Wait.NextFrame;
        if (processID != Succeeded)
        {
            SendSilentAuthResult(false);
            yield break;
        }
        var user = PlayerObject!;
        AdoptPlayer(user.UserId);
        if (theMethod == 1) KeepAccountEmail(user);
        SendSilentAuthResult(true);
        if (theMethod < 2) yield break;
        dataScript!.SetAvatarURL(user.PhotoUrl ?? "");
        yield return Wait.NextFrame;
        StartPhotoDownload(user);
    }

    private void SendSilentAuthResult(bool result)
    {
        if (splashScene) intScript?.SignInResult(result);
        else managerScript?.SignInResult(result);
    }

    // ---- e-mail and password ----

    public void CurrentPassEmail(RegInputs? script, string pEmail, string pPass)
    {
        if (script != null)
        {
            processID = Waiting;
            StartRoutine(PassEmailListener(script));
        }
        Track(authObject?.SignInWithEmailAndPassword(pEmail, pPass));
    }

    public void CreatePassEmail(RegInputs script, string pEmail, string pPass)
    {
        processID = Waiting;
        StartRoutine(PassEmailListener(script));
        Track(authObject?.CreateUserWithEmailAndPassword(pEmail, pPass));
    }

    private IEnumerator<Wait> PassEmailListener(RegInputs regScript)
    {
        while (processID == Waiting) yield return Wait.NextFrame;
        if (processID == Succeeded)
        {
            AdoptPlayer(PlayerObject!.UserId);
            KeepAccountEmail(PlayerObject);
            regScript.PassEmailResults(true);
        }
        else regScript.PassEmailResults(false);
    }

    public void ResetPlayerPassword(RegInputs script, string email)
    {
        processID = Waiting;
        StartRoutine(ResetPassListener(script));
        Track(authObject?.SendPasswordResetEmail(email));
    }

    private IEnumerator<Wait> ResetPassListener(RegInputs regScript)
    {
        while (processID == Waiting) yield return Wait.NextFrame;
        regScript.ResetPassResult(processID == Succeeded);
    }

    // ---- Google account ----

    public void LogInWithGoogle(RegInputs? script)
    {
        if (script != null)
        {
            processID = Waiting;
            googleFaceKey = 3;
            StartRoutine(FaceGoogleListener(script));
        }
        if (accountSignIn == null || configuration == null)
        {
            // No identity provider is configured on this installation: the failed sign-in box says so.
            Engine.Trace("sign-in: no Google account sign-in is configured");
            processID = Failed;
            return;
        }
        // The browser's last page speaks the language the player chose here.
        googleTask = accountSignIn.SignIn(configuration with { RequestIdToken = true, GameLanguage = dataScript?.GetGameLanguage() ?? 0 });
    }

    /// <summary>The remembered Google account, with no browser: the account client goes on with the
    /// sign-in it kept; with none, the silent sign-in fails and the menu offers the forms.</summary>
    private void SilentGoogle()
    {
        if (accountSignIn == null || configuration == null)
        {
            Engine.Trace("sign-in: no Google account sign-in is configured");
            processID = Failed;
            return;
        }
        googleTask = accountSignIn.SignInSilently(configuration with { RequestIdToken = true });
    }

    private void OnAuthenticationFinished(PendingOperation<AccountCredential> task)
    {
        if (task.Status != PendingOperation.Done || task.Value == null)
        {
            if (task.Error is { } why) Engine.Trace($"sign-in: {why}");
            processID = Failed;
            return;
        }
        Track(authObject?.SignInWithCredential(task.Value));
    }

    private IEnumerator<Wait> FaceGoogleListener(RegInputs regScript)
    {
        while (processID == Waiting) yield return Wait.NextFrame;
        if (processID != Succeeded)
        {
            regScript.GoogleAndFaceResults(false);
            yield break;
        }
        var user = PlayerObject!;
        var player = dataScript!;
        AdoptPlayer(user.UserId);
        player.SetPlayerAvatar(-1);
        player.SetAvatarURL(user.PhotoUrl ?? "");
        player.SetPlayerName(user.DisplayName ?? "");
        player.SetSignInData(googleFaceKey, user.Email ?? "", "");
        processID = Waiting;
        if (profileCheck != null) profileCheck.WriteAndCheck(user.UserId);
        // Without a database there is no profile to find: the player is taken as new.
        else processID = Failed;
        while (processID == Waiting) yield return Wait.NextFrame;
        if (processID == Succeeded) regScript.oldPlayer = true;
        regScript.GoogleAndFaceResults(true);
        yield return Wait.NextFrame;
        StartPhotoDownload(user);
    }

    /// <summary>Drops the sign-in in flight and its listener: its outcome, whenever it comes, is not
    /// taken, nor kept by the account client for a later start.</summary>
    public void AbandonSignIn()
    {
        accountSignIn?.SignOut();
        StopAllRoutines();
        googleTask = null;
        inFlight = null;
        processID = Failed;
    }

    /// <summary>The database's profile check reports here: 1 a new player, 2 a returning one.</summary>
    public void ProcessIDChanger(int value) => processID = value;

    // ---- what has no implementation ----

    /// <summary>There is no Facebook sign-in; the forms offer no button for it.</summary>
    public void LogInWithFacebook(RegInputs? script) { }

    public void InviteFriends(string invText) { }

    // ---- sign-out ----

    /// <summary>Ends the backend's session and forgets the Google account kept for silent sign-ins, so
    /// that nothing signed in outlives the player's sign-out.</summary>
    public void SignOut()
    {
        authObject?.SignOut();
        accountSignIn?.SignOut();
        PlayerObject = null;
    }

    // ---- deleting the account ----

    /// <summary>Deletes the signed-in account: with its password, or (null) after a Google sign-in made
    /// now, which shows the account is the player's. <paramref name="done"/> hears whether it is gone.</summary>
    public void DeleteAccount(string? password, Action<bool> done) => StartRoutine(DeleteRoutine(password, done));

    private IEnumerator<Wait> DeleteRoutine(string? password, Action<bool> done)
    {
        if (authObject == null)
        {
            done(false);
            yield break;
        }
        AccountCredential? credential = null;
        if (password == null)
        {
            if (accountSignIn == null || configuration == null)
            {
                Engine.Trace("delete account: no Google account sign-in is configured");
                done(false);
                yield break;
            }
            var signIn = accountSignIn.SignIn(configuration with { RequestIdToken = true });
            while (signIn.Status == PendingOperation.Waiting) yield return Wait.NextFrame;
            if (signIn.Status != PendingOperation.Done || signIn.Value == null)
            {
                if (signIn.Error is { } why) Engine.Trace($"delete account: {why}");
                done(false);
                yield break;
            }
            credential = signIn.Value;
        }
        var call = authObject.DeleteAccount(password, credential);
        while (call.Status == PendingOperation.Waiting) yield return Wait.NextFrame;
        if (call.Status != PendingOperation.Done)
        {
            if (call.Error is { } why) Engine.Trace($"delete account: {why}");
            done(false);
            yield break;
        }
        PlayerObject = null;
        done(true);
    }

    // ---- the account photo ----

    private void StartPhotoDownload(BackendUser user)
    {
        if (string.IsNullOrEmpty(user.PhotoUrl) || webImages == null) return;
        StartRoutine(PhotoDownload(user.PhotoUrl, user.UserId));
    }

    private IEnumerator<Wait> PhotoDownload(string url, string forPlayer)
    {
        var request = webImages!.GetBytes(url, MaxPhotoBytes);
        while (request.Status == PendingOperation.Waiting) yield return Wait.NextFrame;
        if (request is not { Status: PendingOperation.Done, Bytes: { } bytes } || bytes.Length > MaxPhotoBytes) yield break;
        var decoded = Engine.DecodeImage(bytes);
        if (decoded == null || decoded.Width < 1 || decoded.Height < 1 || decoded.Width > MaxPhotoSide || decoded.Height > MaxPhotoSide)
            yield break;
        var sprite = new Sprite($"account-photo-{forPlayer}", new Vector2(decoded.Width / 100f, decoded.Height / 100f), () => decoded);
        yield return Wait.NextFrame;
        // A photo that arrives after the player has changed accounts is not theirs to show.
        if (dataScript!.GetPlayerID() == forPlayer) dataScript.SetPlayerImage(sprite);
    }

    // ---- helpers ----

    /// <summary>A call that could not be started (no backend on this run) ends at once as failed.</summary>
    private void Track(PendingOperation? call)
    {
        if (call == null) processID = Failed;
        else inFlight = call;
    }

    /// <summary>The signed-in account's id; another account than before starts without the old
    /// account's backup record, which belongs to that account alone.</summary>
    /// <summary>
    /// The signed-in player's e-mail is the account's, as the backend keeps it (as typed at sign-up),
    /// not as typed this time: the backend finds the account in any letter case, and the progress
    /// file's owner, compared exactly, must still be found to be this player's.
    /// </summary>
    private void KeepAccountEmail(BackendUser user)
    {
        var player = dataScript!;
        if (user.Email.Length > 0) player.SetSignInData(player.GetSignInMethod(), user.Email, player.GetPlayerPass());
    }

    private void AdoptPlayer(string userId)
    {
        var player = dataScript!;
        if (player.GetPlayerID() != userId) Get<VornLocal>()?.ForgetBackupRecord();
        player.SetPlayerID(userId);
    }

    /// <summary>The last component of that kind on the services object: a test's double added after
    /// the game's own service stands in for it.</summary>
    private T? FindOwn<T>() where T : class
    {
        T? found = null;
        foreach (var c in Object.Components)
            if (c is T t) found = t;
        return found;
    }
}
