/*
 * Builds the account screens of a menu for one language and hands their live parts to the two
 * objects that run them. Build creates a RegInputs, copies the error texts into it, then calls one
 * builder for each screen or group of screens. The sign-in side (entry box, both forms, error box,
 * browser wait) binds its buttons straight to RegInputs methods, while the profile, delete and
 * avatar boxes store their controls in the accounts part of the LocalizationB. Small helpers at
 * the end make the fields, links and close buttons the forms share. Positions are centres relative
 * to the parent, with y growing upward.
 */
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Scenes;

/// <summary>
/// The account screens of a menu template, in each language: the player's badge on the main panel,
/// the entry box, the sign-up and sign-in forms with their error box, the profile box, the sign-in
/// error box, the name box and the avatar box.
/// </summary>
public static class AccountTemplates
{
    /// <summary>Longest name, in 16-bit units: what the badge and the leaderboard rows have room for.</summary>
    public const int NameLimit = 20;
    /// <summary>
    /// The password limit is shared by the sign-up form, its repeat field, the sign-in form and the
    /// delete box, so a password that fits where it is chosen also fits where it is asked for
    /// again. Give all four the same value when changing it.
    /// </summary>
    public const int EmailLimit = 254, PasswordLimit = 128;

    /// <summary>
    /// The order is the language id less one: 1 is English, 2 Chinese, 3 Japanese. A new text has
    /// to be filled in for all three, and a new language goes at the end so that the ids before it
    /// keep their meaning.
    /// </summary>
    public static readonly IReadOnlyList<AccountTexts> Languages = new[]
    {
        new AccountTexts
        {
            // Line breaks are placed by hand for the box each text goes into: the intro has 820 px
            // at size 40, the error messages 780 px at size 48. The minimum lengths named in the
            // hints and errors are words only; the builders here set maximum lengths and check no
            // minimum, so keep these numbers in step with the code that does.
            AccountTitle = "Account",
            EntryIntro = "Sign in to keep your stars in the cloud\nand to join the survival leaderboard.",
            CreateAccount = "Create account",
            SignIn = "Sign in",
            Google = "Sign in with Google",
            Privacy = "Privacy policy",
            Back = "Back",
            SignUpTitle = "New account",
            NameLabel = "Name",
            EmailLabel = "E-mail",
            PasswordLabel = "Password",
            ConfirmLabel = "Repeat password",
            NameHint = "4 characters or more",
            PasswordHint = "6 characters or more",
            ForgotPassword = "Forgot your password?",
            SignInProblem = "Your account could not be reached.\nPlease try again.",
            AccountPhoto = "Account photo",
            OtherAccount = "Sign in another way",
            FinishInBrowser = "Finish signing in\nin your browser.",
            errorMain = "That did not work.\nPlease check your details\nand try again.",
            errorEmail_A = "Please enter your e-mail address.",
            errorEmail_B = "That e-mail address\ndoes not look right.",
            errorPass_A = "The password needs\nat least 6 characters.",
            errorPass_B = "Please type your password\na second time.",
            errorPass_C = "The two passwords\nare not the same.",
            errorName = "The name needs\nat least 4 characters.",
            passReset_OK = "If this address has an account,\nan e-mail to reset the password\nis on its way.",
            passReset_NO = "The reset e-mail could not be sent.\nPlease try again later.",
            DeleteAccount = "Delete account",
            DeleteAskPassword = "This deletes your account, your cloud backup\nand your leaderboard entries for good.\nYour progress stays on this computer.\nType your password to confirm.",
            DeleteAskSignIn = "This deletes your account, your cloud backup\nand your leaderboard entries for good.\nYour progress stays on this computer.\nSign in with Google once more to confirm.",
            DeleteConfirm = "Delete for good",
            DeleteFailed = "The account was not deleted.\nCheck the password and try again.",
        },
        new AccountTexts
        {
            AccountTitle = "账号",
            EntryIntro = "登录后，星星会保存在云端，\n还能参加生存模式排行榜。",
            CreateAccount = "注册账号",
            SignIn = "登录",
            Google = "使用 Google 登录",
            Privacy = "隐私政策",
            Back = "返回",
            SignUpTitle = "注册",
            NameLabel = "昵称",
            EmailLabel = "电子邮箱",
            PasswordLabel = "密码",
            ConfirmLabel = "确认密码",
            NameHint = "至少 4 个字符",
            PasswordHint = "至少 6 个字符",
            ForgotPassword = "忘记密码？",
            SignInProblem = "无法连接到你的账号，\n请重试。",
            AccountPhoto = "账号头像",
            OtherAccount = "用其他方式登录",
            FinishInBrowser = "请在浏览器中\n完成登录。",
            errorMain = "操作失败，\n请检查填写的信息后重试。",
            errorEmail_A = "请输入电子邮箱。",
            errorEmail_B = "电子邮箱格式不正确。",
            errorPass_A = "密码至少需要 6 个字符。",
            errorPass_B = "请再次输入密码。",
            errorPass_C = "两次输入的密码不一致。",
            errorName = "昵称至少需要 4 个字符。",
            passReset_OK = "如果该邮箱已注册，\n重置密码的邮件已发出。",
            passReset_NO = "重置邮件发送失败，\n请稍后重试。",
            DeleteAccount = "删除账号",
            DeleteAskPassword = "这将永久删除你的账号、云端备份\n和排行榜记录。\n本机上的游戏进度会保留。\n请输入密码以确认。",
            DeleteAskSignIn = "这将永久删除你的账号、云端备份\n和排行榜记录。\n本机上的游戏进度会保留。\n请再次使用 Google 登录以确认。",
            DeleteConfirm = "永久删除",
            DeleteFailed = "账号未能删除。\n请检查密码后重试。",
        },
        new AccountTexts
        {
            AccountTitle = "アカウント",
            EntryIntro = "サインインすると星をクラウドに保存でき、\nサバイバルのランキングにも参加できます。",
            CreateAccount = "アカウント作成",
            SignIn = "サインイン",
            Google = "Googleでサインイン",
            Privacy = "プライバシーポリシー",
            Back = "戻る",
            SignUpTitle = "新規登録",
            NameLabel = "名前",
            EmailLabel = "メールアドレス",
            PasswordLabel = "パスワード",
            ConfirmLabel = "パスワード（確認）",
            NameHint = "4文字以上",
            PasswordHint = "6文字以上",
            ForgotPassword = "パスワードを忘れた場合",
            SignInProblem = "アカウントに接続できませんでした。\nもう一度お試しください。",
            AccountPhoto = "アカウントの写真",
            OtherAccount = "別の方法でサインイン",
            FinishInBrowser = "ブラウザで\nサインインを完了してください。",
            errorMain = "うまくいきませんでした。\n入力内容を確かめて、\nもう一度お試しください。",
            errorEmail_A = "メールアドレスを入力してください。",
            errorEmail_B = "メールアドレスの形式が\n正しくありません。",
            errorPass_A = "パスワードは6文字以上に\nしてください。",
            errorPass_B = "確認のため、パスワードを\nもう一度入力してください。",
            errorPass_C = "2つのパスワードが\n一致しません。",
            errorName = "名前は4文字以上に\nしてください。",
            passReset_OK = "このアドレスのアカウントがあれば、\nパスワード再設定のメールを送りました。",
            passReset_NO = "再設定のメールを送れませんでした。\nしばらくしてからお試しください。",
            DeleteAccount = "アカウントを削除",
            DeleteAskPassword = "アカウント、クラウドのバックアップ、\nランキングの記録が完全に削除されます。\nこのパソコンの進行状況は残ります。\n確認のためパスワードを入力してください。",
            DeleteAskSignIn = "アカウント、クラウドのバックアップ、\nランキングの記録が完全に削除されます。\nこのパソコンの進行状況は残ります。\n確認のため、もう一度\nGoogleでサインインしてください。",
            DeleteConfirm = "完全に削除",
            DeleteFailed = "アカウントを削除できませんでした。\nパスワードを確かめて、\nもう一度お試しください。",
        },
    };

    /// <summary>The avatar collection of the menu: the built-in pictures, the default one last.</summary>
    public static List<Sprite> AvatarsCollection() =>
        Enumerable.Range(0, AccountArt.AvatarCount).Select(i => AccountArt.Avatar(i, 220)).ToList();

    /// <summary>
    /// Builds everything under root, except the player's badge, which goes on mainPanel. The id
    /// counts from 1, and one outside the list of languages throws before anything is created. Call
    /// it once for each LocalizationB: the avatar places, name fields and avatar scripts are added
    /// to its lists, so a second call would leave duplicates there.
    /// </summary>
    public static void Build(Engine engine, SceneObject root, SceneObject mainPanel, MenuTexts menu, int id, LocalizationB b)
    {
        var t = Languages[id - 1];
        // Made before the screens, because the builders store their boxes and fields in it and
        // bind buttons to its methods.
        var reg = engine.Create("regScript", root).Add<RegInputs>();
        b.accounts.regScript = reg;
        // RegInputs keeps its own copy of the messages, as it picks one while the game runs and
        // does not see the AccountTexts. A message added to that class needs a line here as well,
        // or it stays unset in every language.
        reg.errorMain = t.errorMain;
        reg.errorEmail_A = t.errorEmail_A;
        reg.errorEmail_B = t.errorEmail_B;
        reg.errorPass_A = t.errorPass_A;
        reg.errorPass_B = t.errorPass_B;
        reg.errorPass_C = t.errorPass_C;
        reg.errorName = t.errorName;
        reg.passReset_OK = t.passReset_OK;
        reg.passReset_NO = t.passReset_NO;

        BuildPlayerCard(engine, mainPanel, b);
        BuildEntryBox(engine, root, t, reg);
        BuildSignUp(engine, root, t, reg);
        BuildSignIn(engine, root, t, reg);
        BuildErrorBox(engine, root, t, menu, reg);
        BuildGoogleWait(engine, root, t, menu, reg);
        BuildProfile(engine, root, t, menu, b);
        BuildAvatars(engine, root, t, menu, b);
    }

    /// <summary>The signed-in player's avatar and name under the two modes.</summary>
    private static void BuildPlayerCard(Engine engine, SceneObject main, LocalizationB b)
    {
        // Built hidden and empty: the card starts inactive, with no avatar picture and no name.
        // Whoever holds b.accounts fills these in and shows it.
        var card = Ui.Image(engine, "playerCard", main, MenuArt.Card(640, 150), 0, -450, 640, 150).Object;
        card.SetActive(false);
        b.accounts.playerCard = card;
        // Added at the end of the list, while the profile portrait is inserted at the front.
        // Starting from an empty list, the portrait is therefore place 0 and this badge place 1,
        // as the object names say, whichever of the two is built first.
        b.accounts.placesForAvatar.Add(Ui.Image(engine, "placesForAvatar[1]", card, null, -225, 0, 116, 116));
        b.accounts.allNameFields.Add(Ui.Text(engine, "allNameFields[0]", card, "", 60, 2, 440, 100, 48));
    }

    /// <summary>
    /// The first screen of the account system, with three ways on: a new account, an e-mail sign-in
    /// or Google.
    /// </summary>
    private static void BuildEntryBox(Engine engine, SceneObject root, AccountTexts t, RegInputs reg)
    {
        // Kept as constants because the box and its close button must be given the same size: the
        // button is placed by the card's width and height.
        const int w = 900, h = 1200;
        var box = MenuTemplates.Box(engine, root, "registerBox", t.AccountTitle, w, h, out var card);
        reg.registerBox = box;
        Ui.Image(engine, "registerBox monkey", card, Art.MonkeyIcon(false, 150), -190, 360, 150, 150);
        Ui.Image(engine, "registerBox zabo", card, Art.ZaboIcon(180), 0, 375, 180, 180);
        Ui.Image(engine, "registerBox black monkey", card, Art.MonkeyIcon(true, 150), 190, 360, 150, 150);
        Ui.Text(engine, "registerBox intro", card, t.EntryIntro, 0, 190, 820, 150, 40);
        Ui.SameLabelSize(
            Ui.Button(engine, "OpenRegMenu", card, ButtonColor.Green, 0, 10, 660, 150, t.CreateAccount, reg.OpenRegMenu, 56),
            Ui.Button(engine, "OpenSignInMenu", card, ButtonColor.Blue, 0, -165, 660, 150, t.SignIn, reg.OpenSignInMenu, 56),
            Ui.Button(engine, "GoogleAndFacebook(false)", card, ButtonColor.Orange, 0, -340, 660, 150, t.Google, () => reg.GoogleAndFacebook(false), 56));
        // Sits below the three buttons: the lowest of them ends at -415, and the link's 80 px of
        // height reach from -530 to -450.
        LinkButton(engine, card, "ShowPrivacyPolicy", t.Privacy, 0, -490, reg.ShowPrivacyPolicy);
        // This box has no Back button, so the back key is tied to the close button and leaves the
        // account system. The two forms tie it to their own Back instead.
        BackStep.Add(box, CloseButton(engine, card, reg, w, h));
    }

    /// <summary>
    /// The form for a new account. Its fields stand 210 px apart, from 500 down to -130.
    /// </summary>
    private static void BuildSignUp(Engine engine, SceneObject root, AccountTexts t, RegInputs reg)
    {
        const int w = 900, h = 1420;
        var box = MenuTemplates.Box(engine, root, "registerMenu", t.SignUpTitle, w, h, out var card);
        reg.registerMenu = box;
        // The slots of allRegFields have fixed meanings, which RegInputs relies on by number: 0
        // and 1 are the sign-in e-mail and password, 2 to 5 the sign-up name, e-mail, password and
        // repeated password. Moving a field on the card is harmless, but changing its index is
        // not.
        reg.allRegFields[2] = Field(engine, card, 2, t.NameLabel, t.NameHint, 500, NameLimit, masked: false);
        reg.allRegFields[3] = Field(engine, card, 3, t.EmailLabel, "name@example.com", 290, EmailLimit, masked: false);
        reg.allRegFields[4] = Field(engine, card, 4, t.PasswordLabel, t.PasswordHint, 80, PasswordLimit, masked: true);
        reg.allRegFields[5] = Field(engine, card, 5, t.ConfirmLabel, "", -130, PasswordLimit, masked: true);
        // Runs when the editing of the name ends, not at each key. The text passed along is
        // dropped, since CorrectNameEntry takes no argument.
        reg.allRegFields[2].OnEndEdit = _ => reg.CorrectNameEntry();
        var submit = Ui.Button(engine, "SignUpNewPlayer", card, ButtonColor.Green, 0, -380, 620, 150, t.CreateAccount, reg.SignUpNewPlayer, 58);
        var back = Ui.Button(engine, "ExitRegMenu", card, ButtonColor.Orange, 0, -560, 420, 130, t.Back, reg.ExitRegMenu, 52);
        // A range leaves out its end, so 2..6 covers fields 2 to 5. It must come after the four
        // assignments above, or the loop would meet empty slots.
        KeysGoTo(reg.allRegFields[2..6], submit);
        // Two ways out that differ: the close button calls ExitRegSystem and Back calls
        // ExitRegMenu. The back key follows the second.
        CloseButton(engine, card, reg, w, h);
        BackStep.Add(box, back.Require<Button>());
    }

    /// <summary>
    /// The form for an existing account, laid out like the sign-up form but with only slots 0 and
    /// 1, and a link for a forgotten password between its two buttons.
    /// </summary>
    private static void BuildSignIn(Engine engine, SceneObject root, AccountTexts t, RegInputs reg)
    {
        const int w = 900, h = 1180;
        var box = MenuTemplates.Box(engine, root, "signInMenu", t.SignIn, w, h, out var card);
        reg.signInMenu = box;
        reg.allRegFields[0] = Field(engine, card, 0, t.EmailLabel, "name@example.com", 380, EmailLimit, masked: false);
        reg.allRegFields[1] = Field(engine, card, 1, t.PasswordLabel, t.PasswordHint, 170, PasswordLimit, masked: true);
        var submit = Ui.Button(engine, "SignInOldPlayer", card, ButtonColor.Green, 0, -70, 620, 150, t.SignIn, reg.SignInOldPlayer, 58);
        LinkButton(engine, card, "ResetPassword", t.ForgotPassword, 0, -220, reg.ResetPassword);
        var back = Ui.Button(engine, "ExitSignInMenu", card, ButtonColor.Orange, 0, -380, 420, 130, t.Back, reg.ExitSignInMenu, 52);
        // Covers slots 0 and 1, both assigned above.
        KeysGoTo(reg.allRegFields[0..2], submit);
        CloseButton(engine, card, reg, w, h);
        BackStep.Add(box, back.Require<Button>());
    }

    private static void BuildErrorBox(Engine engine, SceneObject root, AccountTexts t, MenuTexts menu, RegInputs reg)
    {
        var box = MenuTemplates.Box(engine, root, "errorBox", t.AccountTitle, 860, 820, out var card);
        reg.errorBox = box;
        // The account's symbol over the message, as the boot's error boxes carry theirs.
        Ui.Image(engine, "errorBox icon", card, BootArt.AccountIcon(170), 0, 200, 170, 170);
        // Left empty here: the one box serves all the messages copied into RegInputs, which gets
        // the text object to write the current one.
        reg.errorBoxText = Ui.Text(engine, "errorBoxText", card, "", 0, -20, 780, 240, 48);
        BackStep.Add(box, Ui.Button(engine, "CloseErrorBox", card, ButtonColor.Green, 0, -290, 340, 130, menu.Ok, reg.CloseErrorBox).Require<Button>());
    }

    /// <summary>
    /// Shown while the player signs in through the browser.
    /// </summary>
    private static void BuildGoogleWait(Engine engine, SceneObject root, AccountTexts t, MenuTexts menu, RegInputs reg)
    {
        reg.googleWait = MenuTemplates.Box(engine, root, "googleWait", t.AccountTitle, 860, 720, out var card);
        // The spinner is drawn white for the dark loading cover; on the card it takes the buttons' blue.
        var spinner = Ui.Image(engine, "googleWait spinner", card, MenuArt.Spinner(160), 0, 130, 160, 160, Rgba.Hex("#2f8fd8")).Object;
        spinner.Add<Map.RotateUIElement>().rotateSpeed = -6;
        Ui.Text(engine, "googleWait text", card, t.FinishInBrowser, 0, -50, 780, 150, 46);
        // The back key is tied to this button too, so leaving the box by key goes through
        // CancelGoogleSignIn just as a press does, instead of only hiding the box.
        var cancel = Ui.Button(engine, "CancelGoogleSignIn", card, ButtonColor.Orange, 0, -230, 360, 130, menu.Cancel, reg.CancelGoogleSignIn, 52);
        BackStep.Add(reg.googleWait, cancel.Require<Button>());
    }

    /// <summary>
    /// Builds four boxes: the profile, the deletion of the account, the failed sign-in and the
    /// refused name. Their buttons are made with empty actions and kept in b.accounts, so a press
    /// does nothing until the holder of those fields sets the real one. A button added here needs a
    /// field there for the same reason.
    /// </summary>
    private static void BuildProfile(Engine engine, SceneObject root, AccountTexts t, MenuTexts menu, LocalizationB b)
    {
        var a = b.accounts;
        a.profileBox = MenuTemplates.Box(engine, root, "profileBox", menu.ProfileTitle, 900, 1160, out var card);
        var frame = Ui.Image(engine, "profileBox portrait", card, MenuArt.RoundFace(250, Rgba.Hex("#f3dfb8")), 0, 300, 250, 250).Object;
        // Inserted at the front so that the portrait comes before the badge, which is already in
        // the list by now.
        a.placesForAvatar.Insert(0, Ui.Image(engine, "placesForAvatar[0]", frame, null, 0, 0, 210, 210));
        a.openAvatars = Ui.Button(engine, "openAvatars", card, ButtonColor.Blue, 0, 110, 420, 120, menu.Avatars, () => { }, 50).Require<Button>();
        Ui.Text(engine, "profileInputs label", card, menu.PlayerName, 0, 0, 700, 60, 40, align: TextAlign.Left);
        // Made with TextBox rather than Field because it has no slot in allRegFields; its label is
        // the separate text above. It shares NameLimit with the sign-up name, so both accept
        // equally long names.
        a.profileInputs = TextBox(engine, card, "profileInputs", t.NameHint, -80, NameLimit, masked: false);
        var update = Ui.Button(engine, "updateProf", card, ButtonColor.Green, -180, -240, 320, 130, menu.Update, () => { }, 50);
        var cancelProf = Ui.Button(engine, "cancelProf", card, ButtonColor.Orange, 180, -240, 320, 130, menu.Cancel, () => { }, 50);
        Ui.SameLabelSize(update, cancelProf);
        a.updateProf = update.Require<Button>();
        a.cancelProf = cancelProf.Require<Button>();
        // Enter in the name box presses Update, and the back key presses Cancel.
        a.profileInputs.SubmitButton = a.updateProf;
        BackStep.Add(a.profileBox, a.cancelProf);
        var logOut = Ui.Button(engine, "logOut", card, ButtonColor.Blue, -200, -400, 380, 120, menu.LogOut, () => { }, 46);
        var deleteAccount = Ui.Button(engine, "deleteAccount", card, ButtonColor.Red, 200, -400, 380, 120, t.DeleteAccount, () => { }, 46);
        // A pair of one size reads as a pair: the longer label sets the size of both.
        Ui.SameLabelSize(logOut, deleteAccount);
        a.logOut = logOut.Require<Button>();
        a.deleteAccount = deleteAccount.Require<Button>();

        a.deleteBox = MenuTemplates.Box(engine, root, "deleteBox", t.DeleteAccount, 900, 960, out var deleteCard);
        // Empty until the box is opened for a given account: the two wordings handed over below
        // ask either for the password or for a new Google sign-in. The password field is built in
        // both cases.
        a.deleteNote = Ui.Text(engine, "deleteNote", deleteCard, "", 0, 220, 820, 340, 38);
        a.deletePassword = TextBox(engine, deleteCard, "deletePassword", t.PasswordLabel, -70, PasswordLimit, masked: true);
        var deleteConfirm = Ui.Button(engine, "deleteConfirm", deleteCard, ButtonColor.Red, -200, -290, 380, 130, t.DeleteConfirm, () => { }, 48);
        var deleteCancel = Ui.Button(engine, "deleteCancel", deleteCard, ButtonColor.Orange, 200, -290, 380, 130, menu.Cancel, () => { }, 48);
        Ui.SameLabelSize(deleteConfirm, deleteCancel);
        a.deleteConfirm = deleteConfirm.Require<Button>();
        a.deleteCancel = deleteCancel.Require<Button>();
        // Enter in the password field confirms the deletion, while the back key is tied to Cancel.
        a.deletePassword.SubmitButton = a.deleteConfirm;
        a.deleteAskPassword = t.DeleteAskPassword;
        a.deleteAskSignIn = t.DeleteAskSignIn;
        a.deleteFailed = t.DeleteFailed;
        BackStep.Add(a.deleteBox, a.deleteCancel);

        // Offers three ways on after a failed sign-in: retry, cancel, or another account. The back
        // key takes Cancel.
        a.authErrorBox = MenuTemplates.Box(engine, root, "authErrorBox", menu.SignInFailed, 860, 940, out var authCard);
        Ui.Image(engine, "authErrorBox icon", authCard, BootArt.NoConnectionIcon(170), 0, 250, 170, 170);
        Ui.Text(engine, "authErrorBox text", authCard, t.SignInProblem, 0, 60, 780, 200, 42);
        var retry = Ui.Button(engine, "er1_Retry", authCard, ButtonColor.Green, -180, -150, 320, 130, menu.Retry, () => { }, 50);
        var cancel = Ui.Button(engine, "er1_Cancel", authCard, ButtonColor.Orange, 180, -150, 320, 130, menu.Cancel, () => { }, 50);
        Ui.SameLabelSize(retry, cancel);
        a.er1_Retry = retry.Require<Button>();
        a.er1_Cancel = cancel.Require<Button>();
        a.otherAccount = Ui.Button(engine, "UseAnotherAccount", authCard, ButtonColor.Blue, 0, -310, 680, 120, t.OtherAccount, () => { }, 46)
            .Require<Button>();
        BackStep.Add(a.authErrorBox, a.er1_Cancel);

        a.profErrorBox = MenuTemplates.Box(engine, root, "profErrorBox", menu.ProfileTitle, 820, 760, out var profCard);
        Ui.Image(engine, "profErrorBox icon", profCard, BootArt.AccountIcon(170), 0, 170, 170, 170);
        // The text is fixed when the box is built, so this box can only report a name that is too
        // short. Another profile error would need a text object kept in b.accounts, as deleteNote
        // is.
        Ui.Text(engine, "profErrorBox text", profCard, t.errorName, 0, -20, 720, 160, 46);
        a.er2_OK = Ui.Button(engine, "er2_OK", profCard, ButtonColor.Green, 0, -230, 320, 130, menu.Ok, () => { }).Require<Button>();
        BackStep.Add(a.profErrorBox, a.er2_OK);
    }

    /// <summary>The account photo on its own, then the built-in pictures in rows of six.</summary>
    private static void BuildAvatars(Engine engine, SceneObject root, AccountTexts t, MenuTexts menu, LocalizationB b)
    {
        var a = b.accounts;
        a.avatarBox = MenuTemplates.Box(engine, root, "avatarBox", menu.ChooseAvatar, 940, 1180, out var card);
        // Id -1 stands for the account photo. It is built first and so heads avatarScripts,
        // followed by the built-in pictures in order of id. Its image gets no sprite here and is
        // handed over as avatarChoice.
        var photo = AvatarButton(engine, card, -1, 0, 330, 160, b);
        a.avatarChoice = photo.Require<ScreenImage>();
        Ui.Text(engine, "avatarBox photo label", card, t.AccountPhoto, 0, 215, 700, 60, 38);
        // Ids count from 1 and pictures from 0, so button n shows picture n - 1. The loop stops
        // one short of AvatarCount, which leaves out the last picture, the default one.
        for (int n = 1; n < AccountArt.AvatarCount; n++)
        {
            // Button 6 gives row 0, column 5, and button 7 gives row 1, column 0.
            int row = (n - 1) / 6, col = (n - 1) % 6;
            // A short last row sits in the middle.
            int inRow = Math.Min(6, AccountArt.AvatarCount - 1 - row * 6);
            // Centres a row around x = 0. Six buttons run from -2.5 * 144 = -360 to 360; with four
            // left for the last row they stand at -216, -72, 72 and 216. There is room for three
            // rows: a fourth would be centred at 90 - 3 * 160 = -390 and run into the cancel
            // button, whose top edge is at -375.
            var button = AvatarButton(engine, card, n, (col - (inRow - 1) / 2f) * 144, 90 - row * 160, 130, b);
            button.Require<ScreenImage>().Sprite = AccountArt.Avatar(n - 1, 220);
        }
        a.avatarCancel = Ui.Button(engine, "avatarCancel", card, ButtonColor.Orange, 0, -440, 360, 130, menu.Cancel, () => { }).Require<Button>();
        BackStep.Add(a.avatarBox, a.avatarCancel);
    }

    /// <summary>
    /// Makes one choice of the avatar box and registers it in avatarScripts. The image has no
    /// sprite yet; the caller sets it or passes it on.
    /// </summary>
    private static SceneObject AvatarButton(Engine engine, SceneObject card, int avatarID, float x, float y, float size, LocalizationB b)
    {
        var o = Ui.Centered(engine, $"SelectThisAvatar({avatarID})", card, x, y, size, size);
        o.Add<ScreenImage>();
        var select = o.Add<SelectAvatar>();
        select.avatarID = avatarID;
        o.Add<Button>().OnClick = select.SelectThisAvatar;
        b.avatarScripts.Add(select);
        // The mark reaches 8 px beyond the picture on each side. With 130 px pictures 144 px
        // apart, it still ends 6 px short of the next one.
        var mark = Ui.Image(engine, $"SelectThisAvatar({avatarID}) chosen", o, AccountArt.ChosenMark(180), 0, 0, size + 16, size + 16).Object;
        mark.SetActive(false);
        // Sits on the button, not on the mark, which starts inactive, and gets both the choice to
        // watch and the mark that belongs to it.
        var chosen = o.Add<ChosenAvatarMark>();
        chosen.select = select;
        chosen.mark = mark;
        return o;
    }

    // ---- parts ----

    /// <summary>Enter in any field of a form presses its main button. Escape only ends the editing
    /// there: the next one is the back key, which takes the form's own way back.</summary>
    private static void KeysGoTo(IEnumerable<TextInput> fields, SceneObject submit)
    {
        foreach (var field in fields)
            field.SubmitButton = submit.Require<Button>();
    }

    /// <summary>A label over a text field; the field's object is named after its place in the form.</summary>
    private static TextInput Field(Engine engine, SceneObject card, int index, string label, string hint, float y, int limit, bool masked)
    {
        // The label is 60 px high and the box 110 px, so a distance of 85 makes them just touch:
        // for y = 500 the label ends at 470, where the box centred at 415 begins.
        Ui.Text(engine, $"allRegFields[{index}] label", card, label, 0, y, 700, 60, 40, align: TextAlign.Left);
        return TextBox(engine, card, $"allRegFields[{index}]", hint, y - 85, limit, masked);
    }

    /// <summary>
    /// The one place where the look of the text fields is set, for the forms as well as the profile
    /// and delete boxes. The limit and the masking come from the caller.
    /// </summary>
    private static TextInput TextBox(Engine engine, SceneObject card, string name, string hint, float y, int limit, bool masked)
    {
        var o = Ui.Centered(engine, name, card, 0, y, 720, 110);
        o.Add<ScreenImage>().Sprite = AccountArt.Field(720, 110);
        var input = o.Add<TextInput>();
        input.Placeholder = hint;
        input.Masked = masked;
        input.CharacterLimit = limit;
        input.FontSize = 48;
        input.Color = Ui.Ink;
        return input;
    }

    /// <summary>A text that reads as a link: the privacy policy, the password reset.</summary>
    private static void LinkButton(Engine engine, SceneObject card, string name, string label, float x, float y, Action onClick)
    {
        var text = Ui.Text(engine, name, card, label, x, y, 640, 80, 40, Rgba.Hex("#1e6fd0"));
        text.Object.Add<Button>().OnClick = onClick;
        // Wide characters (Chinese, Japanese) take about a full em, Latin ones a little over half.
        float width = label.Sum(c => c >= 0x2E80 ? 40f : 18f);
        // The width is an estimate from the label, not a measurement: "Privacy policy" has 14
        // Latin characters, so 14 * 18 + 20 = 272 px. The cap of 600 keeps the line within the 640
        // px of the text. A change of the font size of 40 needs new widths per character.
        Ui.Image(engine, name + " underline", text.Object, null, 0, -30, Math.Min(600, width + 20), 4, Rgba.Hex("#1e6fd0"));
    }

    /// <summary>
    /// Takes the same w and h as the box it belongs to. Each of the three sign-in screens that use
    /// it leaves the whole account system by it.
    /// </summary>
    private static Button CloseButton(Engine engine, SceneObject card, RegInputs reg, int w, int h)
    {
        var close = MenuTemplates.CloseButton(engine, card, "ExitRegSystem", w, h);
        close.OnClick = reg.ExitRegSystem;
        return close;
    }
}
