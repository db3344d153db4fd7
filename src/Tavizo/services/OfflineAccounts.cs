using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// The account service of a desktop without accounts: nobody is ever signed in and there is no
/// cloud profile, so a start goes the signed-out way. Each request still ends in its one answer.
/// </summary>
public sealed class OfflineAccounts : Component, ISilentSignIn, IProfileSource
{
    public string SignInClientId { get; private set; } = "";

    public void RunVornAuth(string googleSignInID) => SignInClientId = googleSignInID;

    public void SilentAuthProcess(VornInitializer caller) => caller.SignInResult(false);

    public void GetPlayerProfileData(string playerID, VornInitializer caller) => caller.PlayerProfileStatus(false);
}
