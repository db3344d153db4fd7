/*
 * Holds the wording of the server-rendered pages as three fixed, immutable instances, one for each
 * supported language. PageLanguage picks an instance through For, using the query first and then
 * the browser's languages, and the page code reads its texts from it. The chosen Code goes back
 * into the reset form's address, so the answer to a post comes in the language of the form.
 */
namespace Tavizo.Server.Web;

/// <summary>Every text of the web pages, in one of the game's languages.</summary>
internal sealed record PageTexts(
    string Code,
    string ResetTitle,
    string ResetIntro,
    string CodeLabel,
    string PasswordLabel,
    string PasswordAgainLabel,
    string ResetButton,
    string ResetDone,
    string PasswordsDiffer,
    string PasswordRule,
    string CodeNotValid,
    string FormExpired,
    string TooMany,
    /// <summary>The board page's title, with the board's name for {0}.</summary>
    string BoardTitle,
    string RankHeading,
    string PlayerHeading,
    string ScoreHeading,
    string BoardEmpty,
    string NoName,
    /// <summary>The link to an entry's checked run.</summary>
    string WatchRun)
{
    /// <summary>
    /// The arguments are positional and all strings, so two swapped texts still compile; keep the
    /// order of the record's parameters. PasswordRule spells out its limits, while the form takes
    /// them from AccountService, so a change there needs all three languages edited.
    /// </summary>
    public static readonly PageTexts English = new("en",
        "Set a new password",
        "Enter the code from the message and choose a new password for your Tavizo account.",
        "Reset code", "New password", "New password again", "Set the password",
        "Your password has been changed. Sign in with it in the game.",
        "The two passwords are not the same.",
        "The password must be 6 to 1024 characters long.",
        "The reset code is not valid: it may have been used or have expired. Ask the game for a new message.",
        "The form has expired. Open the link from the message again.",
        "Too many attempts. Wait a minute and try again.",
        "Leaderboard: {0}", "Rank", "Player", "Score", "No one is on this board yet.", "(no name)", "run");

    /// <summary>
    /// Code must equal the key that For matches, since the form sends it back as ?lang=zh.
    /// </summary>
    public static readonly PageTexts Chinese = new("zh",
        "设置新密码",
        "请输入邮件中的重置码，并为你的 Tavizo 帐户设置新密码。",
        "重置码", "新密码", "再次输入新密码", "设置密码",
        "密码已更改。请在游戏中用新密码登录。",
        "两次输入的密码不一致。",
        "密码长度须为 6 到 1024 个字符。",
        "重置码无效：它可能已被使用或已过期。请在游戏中重新申请。",
        "表单已过期。请重新打开邮件中的链接。",
        "尝试次数过多。请稍等一分钟再试。",
        "排行榜：{0}", "名次", "玩家", "分数", "这个排行榜上还没有人。", "（无名）", "回放");

    /// <summary>
    /// The {0} in BoardTitle is the place for the board's name and must stay in every translation.
    /// </summary>
    public static readonly PageTexts Japanese = new("ja",
        "新しいパスワードの設定",
        "メッセージに記載されたコードを入力し、Tavizo アカウントの新しいパスワードを決めてください。",
        "リセットコード", "新しいパスワード", "新しいパスワード（確認）", "パスワードを設定",
        "パスワードを変更しました。ゲームで新しいパスワードを使ってサインインしてください。",
        "2つのパスワードが一致しません。",
        "パスワードは6〜1024文字にしてください。",
        "リセットコードが無効です。使用済みか期限切れの可能性があります。ゲームから新しいメッセージを依頼してください。",
        "フォームの有効期限が切れました。メッセージのリンクをもう一度開いてください。",
        "試行回数が多すぎます。1分ほど待ってからもう一度お試しください。",
        "ランキング：{0}", "順位", "プレイヤー", "スコア", "このランキングにはまだ誰もいません。", "（名前なし）", "リプレイ");

    /// <summary>
    /// Ignores case but matches the whole code: "JA" gives Japanese, "ja-JP" gives null, which is
    /// why PageLanguage cuts a browser's range at the hyphen first. Null, also the result for an
    /// empty code, lets the caller try its next source.
    /// </summary>
    public static PageTexts? For(string code) => code.ToLowerInvariant() switch
    {
        "en" => English,
        "zh" => Chinese,
        "ja" => Japanese,
        _ => null,
    };
}
