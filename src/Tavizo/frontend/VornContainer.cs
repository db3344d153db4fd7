using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The player data on the services object: identity, profile, options and counters. A text
/// that was never set is null, which is not the same as the empty text.</summary>
public sealed class VornContainer : Behaviour
{
    private string? saveFileID;
    private int playerScore;
    private bool SignInStatus;
    private int signInMethod;
    private string? playerEmail;
    private string? playerPass;
    private int adCounter;
    private int gameLanguage = 1;
    private string playerID = "";
    private string playerName = "";
    private int playerAvatar;
    private string avatarURL = "";
    private Sprite? playerImage;
    private bool autoBackup = true;
    private string? playerToken;

    /// <summary>One player record for the whole run of the app: the services object outlives every scene.</summary>
    protected override void Start() => Engine.KeepAcrossLoads(Object);

    public void SetSaveFileID(string? saveID) => saveFileID = saveID;
    public string? GetSaveFileID() => saveFileID;

    public void SetPlayerScore(int score) => playerScore = score;
    public int GetPlayerScore() => playerScore;

    /// <summary>The three sign-in fields only ever change together.</summary>
    public void SetSignInData(int method, string? pEmail, string? pPass)
    {
        signInMethod = method;
        playerEmail = pEmail;
        playerPass = pPass;
    }
    public int GetSignInMethod() => signInMethod;
    public string? GetPlayerEmail() => playerEmail;
    public string? GetPlayerPass() => playerPass;

    public void SetSignInStatus(bool status) => SignInStatus = status;
    public bool GetSignInStatus() => SignInStatus;

    public void SetAdCounter(int counterAd) => adCounter = counterAd;
    public int GetAdCounter() => adCounter;

    public void SetGameLanguage(int language) => gameLanguage = language;
    public int GetGameLanguage() => gameLanguage;

    public void SetPlayerID(string pID) => playerID = pID;
    public string GetPlayerID() => playerID;

    public void SetPlayerName(string pName) => playerName = pName;
    public string GetPlayerName() => playerName;

    public void SetPlayerAvatar(int pAvatar) => playerAvatar = pAvatar;
    public int GetPlayerAvatar() => playerAvatar;

    public void SetAvatarURL(string aURL) => avatarURL = aURL;
    public string GetAvatarURL() => avatarURL;

    public void SetPlayerImage(Sprite? pImage) => playerImage = pImage;
    public Sprite? GetPlayerImage() => playerImage;

    public void SetAutoBackup(bool backupOption) => autoBackup = backupOption;
    public bool GetAutoBackup() => autoBackup;

    public void SetPlayerToken(string? pToken) => playerToken = pToken;
    public string? GetPlayerToken() => playerToken;
}
