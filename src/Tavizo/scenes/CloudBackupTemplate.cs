/*
 * Builds the cloud backup box for one language and hands its live parts to the `cloud` object of
 * the `LocalizationB` it is given. `Build` picks the language's texts, lays out the card from top
 * to bottom, and stores there the texts, box, buttons, switch and notice that other code will
 * drive. `Choice` makes the three large buttons. Nothing here reads progress or contacts the
 * cloud: the two state lines and the notice start blank, and the choice buttons start with empty
 * click actions.
 */
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// The cloud backup box of a menu template: what progress lies on this computer and in the cloud, the
/// automatic backup switch, the three choices, and the strip that says what a choice did.
/// </summary>
public static class CloudBackupTemplate
{
    public const int Width = 900, Height = 1100;

    /// <summary>
    /// The order is the language id's: English 1, Chinese 2, Japanese 3, as in
    /// `BootScene.LanguageNames` and `LeaderboardTemplate.Languages`. A new language must take the
    /// same place in all of them.
    /// </summary>
    public static readonly IReadOnlyList<BackupTexts> Languages = new[]
    {
        new BackupTexts
        {
            // Level 7 with 12 stars reads "On this computer: level 7 · 12 ★". The 6 in
            // `AutoBackupNote`, by contrast, is plain text, so a changed threshold must be edited
            // in each language.
            HereLevel = "On this computer: level {0} · {1} ★",
            HereNone = "On this computer: no saved progress",
            CloudLevel = "In the cloud: level {0} · {1} ★",
            CloudSome = "In the cloud: a backup",
            CloudNone = "In the cloud: no backup yet",
            AutoBackupNote = "From level 6 on, your progress is\nbacked up each time you sign in.",
            Uploaded = "Your progress was sent to the cloud.",
            Downloaded = "Your progress was restored from the cloud.",
            Deleted = "The cloud backup and the progress\non this computer were deleted.",
        },
        new BackupTexts
        {
            HereLevel = "本机进度：第 {0} 关 · {1} ★",
            HereNone = "本机进度：暂无存档",
            CloudLevel = "云端备份：第 {0} 关 · {1} ★",
            CloudSome = "云端备份：已有备份",
            CloudNone = "云端备份：暂无",
            AutoBackupNote = "从第 6 关起，每次登录时\n都会自动备份你的进度。",
            Uploaded = "进度已上传到云端。",
            Downloaded = "已从云端恢复进度。",
            Deleted = "已删除云端备份和本机进度。",
        },
        new BackupTexts
        {
            HereLevel = "このパソコン：レベル{0} · {1} ★",
            HereNone = "このパソコン：セーブデータなし",
            CloudLevel = "クラウド：レベル{0} · {1} ★",
            CloudSome = "クラウド：バックアップあり",
            CloudNone = "クラウド：バックアップなし",
            AutoBackupNote = "レベル6からは、サインインするたびに\n進行状況をバックアップします。",
            Uploaded = "進行状況をクラウドに送りました。",
            Downloaded = "クラウドから進行状況を復元しました。",
            Deleted = "クラウドのバックアップと\nこのパソコンの進行状況を削除しました。",
        },
    };

    public static void Build(Engine engine, SceneObject root, MenuTexts t, int id, LocalizationB b)
    {
        // Ids count from 1, so id 3 reads index 2, Japanese. An id of 0 or 4 throws here, before
        // any object is created.
        var words = Languages[id - 1];
        var cloud = b.cloud;
        cloud.texts = words;
        var box = MenuTemplates.Box(engine, root, "cloudMenu", t.CloudTitle, Width, Height, out var card);
        cloud.cloudMenu = box;
        cloud.cloudBoxClose = MenuTemplates.CloseButton(engine, card, "cloudBoxClose", Width, Height);
        BackStep.Add(box, cloud.cloudBoxClose);

        // Both lines are children of the plate, so their 38 and -38 are measured from its middle
        // and they move with it.
        var state = Ui.Image(engine, "cloudMenu state", card, BackupArt.StatePlate(780, 190), 0, 320, 780, 190).Object;
        cloud.backupHere = Ui.Text(engine, "backupHere", state, "", 0, 38, 740, 64, 40);
        cloud.backupCloud = Ui.Text(engine, "backupCloud", state, "", 0, -38, 740, 64, 40);

        Ui.Text(engine, "AutoBackup label", card, t.AutoBackup, -110, 145, 560, 100, 50, align: TextAlign.Left);
        cloud.cloudPlayerChoice = Ui.Switch(engine, "cloudPlayerChoice", card, 270, 145);
        Ui.Text(engine, "AutoBackup note", card, words.AutoBackupNote, 0, 45, 780, 100, 34, Ui.Ink.WithAlpha(0.8f));

        // Steps of 155 between buttons 140 high leave gaps of 15. The last reaches down to -480,
        // 70 above the card's lower edge at -550.
        cloud.uploadButton = Choice(engine, card, "uploadButton", ButtonColor.Green, -100, t.Upload, BackupArt.CloudArrow(true, 100));
        cloud.downloadButton = Choice(engine, card, "downloadButton", ButtonColor.Blue, -255, t.Download, BackupArt.CloudArrow(false, 100));
        cloud.deleteButton = Choice(engine, card, "deleteButton", ButtonColor.Red, -410, t.Delete, BackupArt.TrashIcon(90));
        // Runs after all three exist, since it matches their labels to one another.
        Ui.SameLabelSize(cloud.uploadButton.Object, cloud.downloadButton.Object, cloud.deleteButton.Object);

        // Over the menu, so that it is read once the box has closed.
        var notice = Ui.Centered(engine, "backupNotice", root, 0, -620, 900, 140, active: false);
        notice.Add<ScreenImage>().Sprite = MenuArt.CardStrip(900, 140);
        var said = notice.Add<MenuNotice>();
        said.text = Ui.Text(engine, "backupNotice text", notice, "", 0, 2, 840, 110, 40, Ui.Ink);
        said.seconds = 3.5f;
        cloud.backupNotice = said;
    }

    private static Button Choice(Engine engine, SceneObject card, string name, ButtonColor colour, float y, string label, Sprite icon)
    {
        // The icon spans -280 to -190, inside the button's left edge at -310; a longer label must
        // keep clear of it.
        var o = Ui.Button(engine, name, card, colour, 0, y, 620, 140, label, () => { }, 54);
        Ui.Image(engine, name + " icon", o, icon, -235, 4, 90, 90);
        return o.Require<Button>();
    }
}
