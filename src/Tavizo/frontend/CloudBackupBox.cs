using System.Globalization;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Frontend;

/// <summary>The cloud backup box of a menu template: the automatic backup switch and the three
/// choices, with what lies on this computer and in the cloud, and a word after each choice.</summary>
public sealed class CloudBackupBox
{
    public SceneObject? cloudMenu;
    public Button? uploadButton;
    public Button? downloadButton;
    public Button? deleteButton;
    public Button? cloudBoxClose;
    public Toggle? cloudPlayerChoice;

    /// <summary>The progress on this computer and the backup in the cloud, as the choices find them.</summary>
    public ScreenText? backupHere;
    public ScreenText? backupCloud;
    /// <summary>Says what the last choice did, over the menu, once the box has closed.</summary>
    public MenuNotice? backupNotice;
    public BackupTexts? texts;

    /// <summary>Shows which choices are usable (the local save service has just set them) and why.</summary>
    public void ShowState(VornLocal local)
    {
        // The word on the last choice is old news once the box is open again.
        backupNotice?.Object.SetActive(false);
        foreach (var button in new[] { uploadButton, downloadButton, deleteButton })
            if (button != null) ShowUsable(button);
        if (texts == null) return;
        if (backupHere != null)
            backupHere.Value = local.LocalAvailable
                ? string.Format(CultureInfo.InvariantCulture, texts.HereLevel, ShownLevel(DataHolder.playerLevel), DataHolder.playerStar.Sum(s => s))
                : texts.HereNone;
        if (backupCloud != null)
            backupCloud.Value = !local.BackupAvailable ? texts.CloudNone
                : BackupLevel(local.RawBackup) is var (level, stars) ? string.Format(CultureInfo.InvariantCulture, texts.CloudLevel, level, stars)
                : texts.CloudSome;
    }

    /// <summary>The word after a choice; none when the template has no texts.</summary>
    public void Announce(Func<BackupTexts, string> which)
    {
        if (texts != null) backupNotice?.Show(which(texts));
    }

    /// <summary>Level 27 stands for every map level won: the last of them is shown.</summary>
    private static int ShownLevel(int level) => Math.Clamp(level, 1, LevelNumbers.MapLevels);

    /// <summary>The backup's level and star count, or null when they do not read.</summary>
    private static (int Level, int Stars)? BackupLevel(IDictionary<string, object?> backup)
    {
        if (!backup.TryGetValue("PlayerLevel", out var level)
            || !byte.TryParse(Convert.ToString(level, CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture, out byte l))
            return null;
        backup.TryGetValue("PlayerStars", out var stars);
        int count = VornLocal.TryParseStarList(Convert.ToString(stars, CultureInfo.InvariantCulture), out var list) ? list.Sum(s => s) : 0;
        return (ShownLevel(l), count);
    }

    /// <summary>A choice that cannot be made is greyed, so the player sees it before pressing it.</summary>
    private static void ShowUsable(Button button)
    {
        bool usable = button.Interactable;
        foreach (var o in button.Object.SelfAndDescendants())
        {
            if (o.Get<ScreenImage>() is { } image) image.Color = usable ? Rgba.White : new Rgba(0.62f, 0.62f, 0.62f, 0.75f);
            if (o.Get<ScreenText>() is { } text) text.Color = text.Color.WithAlpha(usable ? 1 : 0.7f);
        }
    }
}
