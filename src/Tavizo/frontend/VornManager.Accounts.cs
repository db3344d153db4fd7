using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>
/// The menu's side of player accounts: every feature that needs an account comes here first, for a
/// silent sign-in or the registration forms; then the cloud profile is created or read. Also the
/// sign-in error box, the profile box (name, avatar, sign-out) and the avatar box.
/// </summary>
public sealed partial class VornManager : IProfileStatusReceiver, IProfileView
{
    public VornAuth? authScript;
    /// <summary>The cloud profile: the last such service on the services object, so that a test's
    /// double added after the game's own stands in for it.</summary>
    public IPlayerProfiles? profiles;

    // ---- run state ----
    public bool playerIsNew;
    public bool updateProfileNeed;
    public int oldAvatarID;
    public string nameProfEntry = "";

    private void TakeAccountServices(SceneObject services)
    {
        authScript = services.Get<VornAuth>();
        if (profiles != null) return;
        foreach (var c in services.Components)
            if (c is IPlayerProfiles p) profiles = p;
    }

    private void AttachAccountControls()
    {
        var a = accounts;
        if (a.profileInputs != null) a.profileInputs.OnEndEdit = CorrectNameEntry;
        Attach(a.er1_Retry, ErrorProcessing);
        Attach(a.er1_Cancel, IgnoreError);
        Attach(a.otherAccount, UseAnotherAccount);
        Attach(a.cancelProf, ProfileCancelChoice);
        Attach(a.updateProf, ProfileUpdateChoice);
        Attach(a.logOut, PlayerSignOut);
        Attach(a.deleteAccount, DeleteAccountOpen);
        Attach(a.deleteConfirm, DeleteAccountConfirm);
        Attach(a.deleteCancel, DeleteAccountCancel);
        Attach(a.openAvatars, AvatarBoxOpen);
        Attach(a.er2_OK, CloseProfileError);
        Attach(a.avatarCancel, AvatarBoxClose);
    }

    // ---- signing in ----

    /// <summary>A remembered account is signed in silently; without one the forms open.</summary>
    public void SelectAuthApproach()
    {
        if (currentSignID <= 0)
        {
            OpenRegistrationMenu();
            return;
        }
        errorKey = 0;
        playerIsNew = false;
        loadingBox.SetActive(true);
        if (authScript != null) authScript.SilentAuthProcess(null, this);
        else SignInResult(false);
    }

    public void OpenRegistrationMenu()
    {
        playerIsNew = true;
        gameSettings.SetActive(false);
        if (accounts.regScript != null) accounts.regScript.OpenRegInputsMenu();
        else RegResults(0);
    }

    public void RegResults(int rResultID)
    {
        switch (rResultID)
        {
            case 2:
                playerIsNew = false;
                localScript?.VornLocalSave(false);
                ManageSavedData();
                break;
            case 1:
                ManageSavedData();
                break;
            default:
                gameSettings.SetActive(true);
                break;
        }
    }

    public void SignInResult(bool sResult)
    {
        dataScript!.SetSignInStatus(sResult);
        if (sResult) ManageSavedData();
        else ShowAuthError();
    }

    public void ManageSavedData()
    {
        errorKey = 1;
        loadingBox.SetActive(true);
        var player = dataScript!;
        if (!playerIsNew)
        {
            if (profiles != null) profiles.GetPlayerProfileData(player.GetPlayerID());
            else PlayerProfileStatus(false);
            return;
        }
        profiles?.CreatePlayerProfile(player.GetPlayerID(), player);
        PlayerProfileStatus(true);
    }

    public void PlayerProfileStatus(bool ppResult)
    {
        dataScript!.SetSignInStatus(ppResult);
        if (!ppResult)
        {
            ShowAuthError();
            return;
        }
        currentSignStatus = true;
        currentSignID = dataScript.GetSignInMethod();
        PrepareMenusData();
        if (localScript != null) localScript.GameBackupManager(false);
        else CloseCloudMenu(false);
    }

    private void ShowAuthError()
    {
        loadingBox.SetActive(false);
        // Only a sign-in that failed has another way; a profile that could not be read is retried.
        accounts.otherAccount?.Object.SetActive(errorKey == 0);
        accounts.authErrorBox?.SetActive(true);
        gameSettings.SetActive(false);
    }

    public void ErrorProcessing()
    {
        accounts.authErrorBox?.SetActive(false);
        gameSettings.SetActive(true);
        if (errorKey == 1) ManageSavedData();
        else SelectAuthApproach();
    }

    public void IgnoreError()
    {
        accounts.authErrorBox?.SetActive(false);
        gameSettings.SetActive(true);
    }

    /// <summary>A remembered account whose password was changed elsewhere would fail at every visit,
    /// with no way to the forms; this forgets it, as a sign-out does, and opens them.</summary>
    public void UseAnotherAccount()
    {
        accounts.authErrorBox?.SetActive(false);
        ForgetAccount();
        OpenRegistrationMenu();
    }

    // ---- the profile box ----

    public void ProfileBoxOpen()
    {
        if (!currentSignStatus)
        {
            SelectAuthApproach();
            return;
        }
        gameSettings.SetActive(false);
        updateProfileNeed = false;
        var player = dataScript!;
        oldAvatarID = player.GetPlayerAvatar();
        nameProfEntry = player.GetPlayerName();
        accounts.profileBox?.SetActive(true);
    }

    /// <summary>Keeps the name as typed; the field draws it shaped (see <see cref="RegInputs.CorrectNameEntry"/>).</summary>
    public void CorrectNameEntry(string userText)
    {
        if (accounts.profileInputs is { } field) nameProfEntry = field.Text;
    }

    public void ProfileUpdateChoice()
    {
        // A name typed but never ended (Update pressed while the field had the caret) still counts.
        CorrectNameEntry(accounts.profileInputs?.Text ?? "");
        // The length that counts is that of the name as shown.
        string shown = Engine.TextShaper.Shape(accounts.profileInputs?.Text ?? "");
        if (shown.Length <= 3)
        {
            OpenProfileError();
            return;
        }
        var player = dataScript!;
        if (player.GetPlayerName() != nameProfEntry)
        {
            player.SetPlayerName(nameProfEntry);
            updateProfileNeed = true;
        }
        if (player.GetPlayerAvatar() != oldAvatarID) updateProfileNeed = true;
        if (updateProfileNeed) profiles?.UpdatePlayerProfile();
        accounts.profileBox?.SetActive(false);
        gameSettings.SetActive(true);
    }

    public void ProfileCancelChoice()
    {
        dataScript!.SetPlayerAvatar(oldAvatarID);
        UpdateProfileData();
        accounts.profileBox?.SetActive(false);
        gameSettings.SetActive(true);
    }

    /// <summary>Forgets the account on this device. The player data is marked as signed out and the
    /// backend's session ends too, so that the next visit of the menu does not take the player as
    /// still signed in under the old id; the old account's backup record no longer counts.</summary>
    public void PlayerSignOut()
    {
        accounts.profileBox?.SetActive(false);
        gameSettings.SetActive(true);
        ForgetAccount();
    }

    private void ForgetAccount()
    {
        currentSignID = 0;
        currentSignStatus = false;
        var player = dataScript!;
        player.SetSignInData(0, "", "");
        player.SetSignInStatus(false);
        authScript?.SignOut();
        localScript?.ForgetBackupRecord();
        localScript?.VornLocalSave(false);
        ShowPlayerCard();
    }

    // ---- deleting the account ----

    private bool DeletesWithSignIn => dataScript!.GetSignInMethod() == 3;

    /// <summary>Asks to confirm, with the password or, for a Google account, a sign-in made now.</summary>
    public void DeleteAccountOpen()
    {
        var a = accounts;
        if (a.deleteNote != null) a.deleteNote.Value = DeletesWithSignIn ? a.deleteAskSignIn : a.deleteAskPassword;
        if (a.deletePassword != null)
        {
            a.deletePassword.Text = "";
            a.deletePassword.Object.SetActive(!DeletesWithSignIn);
        }
        a.profileBox?.SetActive(false);
        a.deleteBox?.SetActive(true);
    }

    public void DeleteAccountCancel()
    {
        accounts.deleteBox?.SetActive(false);
        accounts.profileBox?.SetActive(true);
    }

    public void DeleteAccountConfirm()
    {
        string? password = DeletesWithSignIn ? null : accounts.deletePassword?.Text ?? "";
        if (password is { Length: 0 })
        {
            if (accounts.deleteNote != null) accounts.deleteNote.Value = accounts.deleteFailed;
            return;
        }
        loadingBox.SetActive(true);
        if (authScript != null) authScript.DeleteAccount(password, DeleteAccountResult);
        else DeleteAccountResult(false);
    }

    /// <summary>The account is gone: the player is signed out here too, and the progress on this
    /// computer stays, as progress of no account ("NONE"), for the next account to claim.</summary>
    public void DeleteAccountResult(bool deleted)
    {
        loadingBox.SetActive(false);
        if (!deleted)
        {
            if (accounts.deleteNote != null) accounts.deleteNote.Value = accounts.deleteFailed;
            return;
        }
        if (accounts.deletePassword != null) accounts.deletePassword.Text = "";
        accounts.deleteBox?.SetActive(false);
        gameSettings.SetActive(true);
        dataScript!.SetSaveFileID(VornLocal.NoOwner);
        localScript?.GameLocalSave();
        dataScript.SetAvatarURL("");
        dataScript.SetPlayerImage(null);
        ForgetAccount();
    }

    public void OpenProfileError() => accounts.profErrorBox?.SetActive(true);

    public void CloseProfileError() => accounts.profErrorBox?.SetActive(false);

    // ---- the avatar box ----

    public void AvatarBoxOpen() => accounts.avatarBox?.SetActive(true);

    public void AvatarBoxClose() => accounts.avatarBox?.SetActive(false);

    public void UpdateAvatarImages(int aID)
    {
        dataScript!.SetPlayerAvatar(aID);
        UpdateProfileData();
        accounts.avatarBox?.SetActive(false);
    }

    /// <summary>Puts the player's name and avatar into every place of the menu that shows them.</summary>
    public void UpdateProfileData()
    {
        var player = dataScript!;
        string shaped = Engine.TextShaper.Shape(player.GetPlayerName());
        foreach (var text in accounts.allNameFields) text.Value = shaped;
        if (accounts.profileInputs != null) accounts.profileInputs.Text = player.GetPlayerName();

        var photo = player.GetPlayerImage();
        var fallback = AvatarPicture(avatarsLastIndex);
        int avatar = player.GetPlayerAvatar();
        Sprite? picture = avatar switch
        {
            0 => fallback,
            -1 => photo ?? fallback,
            >= 1 => AvatarPicture(avatar - 1) ?? fallback,
            _ => photo,
        };
        foreach (var place in accounts.placesForAvatar) place.Sprite = picture;
        if (accounts.avatarChoice != null) accounts.avatarChoice.Sprite = photo ?? fallback;
        ShowPlayerCard();
    }

    /// <summary>The built-in picture at that index; an avatar number past the collection shows the default.</summary>
    private Sprite? AvatarPicture(int index) => index >= 0 && index < avatarsCollection.Count ? avatarsCollection[index] : null;

    /// <summary>The menu's badge with the name and avatar is there while the player is signed in.</summary>
    private void ShowPlayerCard() => accounts.playerCard?.SetActive(currentSignStatus);
}
