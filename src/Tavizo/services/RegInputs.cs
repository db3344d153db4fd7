using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// The account screens of the menu: the entry box, the sign-up and sign-in forms and their error box.
/// It checks what the player typed, keeps the chosen credentials in the player data, starts the
/// matching operation of the account service and tells the menu how it ended: 0 no account, 1 a new
/// account, 2 a returning player.
/// </summary>
public sealed class RegInputs : Behaviour
{
    public const int NameField = 2;
    public const int ShortestName = 4, ShortestPassword = 6;

    // ---- the messages, in the template's language ----
    public string errorMain = "";
    public string errorEmail_A = "";
    public string errorEmail_B = "";
    public string errorPass_A = "";
    public string errorPass_B = "";
    public string errorPass_C = "";
    public string errorName = "";
    public string passReset_OK = "";
    public string passReset_NO = "";

    // ---- the screens ----
    public ScreenText? errorBoxText;
    public SceneObject? errorBox;
    public SceneObject? registerBox;
    public SceneObject? registerMenu;
    public SceneObject? signInMenu;
    /// <summary>Shown while the player signs in at the identity provider in the browser, with a way back.</summary>
    public SceneObject? googleWait;
    /// <summary>0 sign-in e-mail, 1 sign-in password, 2 sign-up name, 3 sign-up e-mail,
    /// 4 sign-up password, 5 its confirmation.</summary>
    public TextInput[] allRegFields = new TextInput[6];

    // ---- run state ----
    public bool oldPlayer;
    public VornManager? managerScript;
    public VornAuth? authScript;
    public bool regMenuOpen;
    public string originalName = "";

    public void InitializeRegSystem(VornManager dManager, VornAuth? dAuth)
    {
        managerScript = dManager;
        authScript = dAuth;
    }

    // ---- moving between the screens ----

    public void OpenRegInputsMenu()
    {
        oldPlayer = false;
        regMenuOpen = true;
        registerMenu?.SetActive(false);
        signInMenu?.SetActive(false);
        registerBox?.SetActive(true);
    }

    public void OpenRegMenu()
    {
        EmptyFields();
        registerBox?.SetActive(false);
        registerMenu?.SetActive(true);
    }

    public void ExitRegMenu()
    {
        registerBox?.SetActive(true);
        registerMenu?.SetActive(false);
    }

    public void OpenSignInMenu()
    {
        EmptyFields();
        regMenuOpen = false;
        registerBox?.SetActive(false);
        signInMenu?.SetActive(true);
    }

    public void ExitSignInMenu()
    {
        regMenuOpen = true;
        registerBox?.SetActive(true);
        signInMenu?.SetActive(false);
    }

    public void ExitRegSystem()
    {
        registerMenu?.SetActive(false);
        signInMenu?.SetActive(false);
        registerBox?.SetActive(false);
        managerScript?.RegResults(0);
    }

    public void ShowPrivacyPolicy()
    {
        string url = managerScript?.settings.PrivacyPolicyUrl ?? "";
        if (App.GameSettings.IsWebAddress(url)) Engine.OpenUrl(url);
    }

    public void GoogleAndFacebook(bool facebook)
    {
        registerBox?.SetActive(false);
        if (facebook)
        {
            Loading(true);
            authScript?.LogInWithFacebook(this);
            return;
        }
        // The sign-in goes on in the browser, for as long as the player takes there: instead of the
        // bare loading indicator, a box that says where to look and lets the player give up.
        if (googleWait != null) googleWait.SetActive(true);
        else Loading(true);
        if (authScript != null) authScript.LogInWithGoogle(this);
        else GoogleAndFaceResults(false);
    }

    /// <summary>The player gives up the sign-in in the browser: back to the entry box, and whatever
    /// the browser brings later is not taken.</summary>
    public void CancelGoogleSignIn()
    {
        authScript?.AbandonSignIn();
        googleWait?.SetActive(false);
        Loading(false);
        registerBox?.SetActive(true);
    }

    // ---- the forms ----

    public void SignInOldPlayer()
    {
        string email = Field(0), pass = Field(1);
        if (EmailProblem(email) is { } problem)
        {
            ShowErrorBox(problem);
            return;
        }
        if (pass.Length < ShortestPassword)
        {
            ShowErrorBox(errorPass_A);
            return;
        }
        oldPlayer = true;
        Player.SetSignInData(1, email, pass);
        signInMenu?.SetActive(false);
        Loading(true);
        if (authScript != null) authScript.CurrentPassEmail(this, email, pass);
        else PassEmailResults(false);
    }

    public void SignUpNewPlayer()
    {
        // A name typed but never ended (the button pressed while the field had the caret) still counts.
        CorrectNameEntry();
        // The length that counts is that of the name as shown.
        string name = Engine.TextShaper.Shape(Field(2)), email = Field(3), pass = Field(4), confirm = Field(5);
        string? problem =
            name.Length < ShortestName ? errorName
            : EmailProblem(email) is { } e ? e
            : pass.Length < ShortestPassword ? errorPass_A
            : confirm.Length == 0 ? errorPass_B
            : !string.Equals(pass, confirm, StringComparison.Ordinal) ? errorPass_C
            : null;
        if (problem != null)
        {
            ShowErrorBox(problem);
            return;
        }
        var player = Player;
        player.SetSignInData(1, email, pass);
        player.SetPlayerName(originalName);
        player.SetPlayerAvatar(0);
        player.SetAvatarURL("");
        player.SetPlayerImage(null);
        registerMenu?.SetActive(false);
        Loading(true);
        if (authScript != null) authScript.CreatePassEmail(this, email, pass);
        else PassEmailResults(false);
    }

    public void ResetPassword()
    {
        string email = Field(0);
        if (EmailProblem(email) is { } problem)
        {
            ShowErrorBox(problem);
            return;
        }
        signInMenu?.SetActive(false);
        Loading(true);
        if (authScript != null) authScript.ResetPlayerPassword(this, email);
        else ResetPassResult(false);
    }

    /// <summary>Keeps the name as typed. The field itself draws its text through the shaper, so it
    /// keeps the typed text too: the player sees the shaped form and edits in typing order.</summary>
    public void CorrectNameEntry()
    {
        if (allRegFields[NameField] is { } field) originalName = field.Text;
    }

    /// <summary>An e-mail must be given and hold a full stop and an at sign; the backend decides the rest.</summary>
    private string? EmailProblem(string email) =>
        email.Length == 0 ? errorEmail_A
        : !email.Contains('.') || !email.Contains('@') ? errorEmail_B
        : null;

    // ---- the error box ----

    public void ShowErrorBox(string errorText)
    {
        Loading(false);
        googleWait?.SetActive(false);
        oldPlayer = false;
        registerMenu?.SetActive(false);
        signInMenu?.SetActive(false);
        if (errorBoxText != null) errorBoxText.Value = errorText;
        errorBox?.SetActive(true);
    }

    public void CloseErrorBox()
    {
        errorBox?.SetActive(false);
        (regMenuOpen ? registerMenu : signInMenu)?.SetActive(true);
    }

    // ---- results ----

    public void PassEmailResults(bool stepStatus) => Finish(stepStatus);

    public void GoogleAndFaceResults(bool theStatus) => Finish(theStatus);

    public void ResetPassResult(bool resetStatus) => ShowErrorBox(resetStatus ? passReset_OK : passReset_NO);

    private void Finish(bool signedIn)
    {
        if (signedIn)
        {
            googleWait?.SetActive(false);
            // The menu's loading indicator covers the profile step that follows.
            Loading(true);
            managerScript?.RegResults(oldPlayer ? 2 : 1);
        }
        else ShowErrorBox(errorMain);
    }

    // ---- helpers ----

    private VornContainer Player => managerScript?.dataScript ?? Engine.FindLive<VornContainer>()!;

    private string Field(int index) => allRegFields[index]?.Text ?? "";

    private void EmptyFields()
    {
        foreach (var field in allRegFields)
            if (field != null) field.Text = "";
        originalName = "";
    }

    private void Loading(bool on) => managerScript?.loadingBox.SetActive(on);
}
