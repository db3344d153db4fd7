using System.Globalization;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>
/// The local save service on the services object: the settings file, the progress file and the
/// backup record of the signed-in account, and the choice between local progress and cloud backup.
/// </summary>
public sealed partial class VornLocal : Behaviour
{
    public const string SettingsFileName = "Zabo.vsv";
    public const string ProgressFileName = "Zabo.gsv";
    /// <summary>Language ids run from 1 to this, one per language template.</summary>
    public const int LanguageCount = 3;
    /// <summary>The owner key of progress that belongs to no account.</summary>
    public const string NoOwner = "NONE";
    /// <summary>From this level on the progress is worth a backup.</summary>
    public const int BackupLevel = 6;

    /// <summary>The library the record classes are written as coming from.</summary>
    internal static readonly string LibraryName = typeof(VornLocal).Assembly.FullName ?? "Tavizo";

    private VornContainer dataScript = null!;
    private IDictionary<string, object?> rawBackup = new Dictionary<string, object?>();
    private string vornFilePath = "";
    private string gameFilePath = "";
    private bool localAvailable;
    private bool backupAvailable;
    private readonly List<LocalNotice> notices = new();
    private ICredentialStore? credentialStore;

    /// <summary>Seals the remembered password; by default this machine's store for the data folder.</summary>
    public ICredentialStore CredentialStore
    {
        get => credentialStore ??= DesktopCredentialStore.ForDataFolder(Engine.DataFolder);
        set => credentialStore = value;
    }

    /// <summary>The clock that names a set-aside file.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public string VornFilePath => vornFilePath;
    public string GameFilePath => gameFilePath;
    public bool LocalAvailable => localAvailable;
    public bool BackupAvailable => backupAvailable;
    public IDictionary<string, object?> RawBackup => rawBackup;

    /// <summary>Messages for the player about files that could not be read or written, waiting to be shown.</summary>
    public IReadOnlyList<LocalNotice> Notices => notices;

    /// <summary>The waiting messages, once: they are cleared as they are taken.</summary>
    public IReadOnlyList<LocalNotice> TakeNotices()
    {
        var taken = notices.ToArray();
        notices.Clear();
        return taken;
    }

    // ---- start-up ----

    public void RunVornLocal(string vornLocalName, string gameLocalName)
    {
        localAvailable = false;
        backupAvailable = false;
        dataScript = Object.Require<VornContainer>();
        vornFilePath = Path.Join(Engine.DataFolder, vornLocalName);
        gameFilePath = Path.Join(Engine.DataFolder, gameLocalName);
    }

    // ---- settings file ----

    /// <summary>Reads the settings file into the player data and tells the boot whether there was one.</summary>
    public bool VornLocalLoad()
    {
        bool existed = File.Exists(vornFilePath);
        if (existed) ReadSettings();
        FindLiveController<IBootController>()?.VornFileCheck(existed);
        return existed;
    }

    private void ReadSettings()
    {
        VornVariables v;
        try
        {
            v = VornVariables.FromBytes(AtomicFile.ReadAll(vornFilePath, NrbfReader.MaxFileBytes));
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            SetAside(vornFilePath, "settings", LocalNoticeKind.SettingsDamaged);
            // The player still counts as returning, so that the progress file is loaded rather than
            // replaced by a fresh game; a new settings file keeps it that way at the next start.
            WriteSettings();
            return;
        }

        string? password = v.vsv03;
        bool storedInClear = false;
        if (!string.IsNullOrEmpty(password))
        {
            switch (CredentialStore.Unseal(password, out string opened))
            {
                case UnsealOutcome.Opened: password = opened; break;
                case UnsealOutcome.NotSealed: storedInClear = true; break;
                case UnsealOutcome.Unreadable:
                    password = "";
                    notices.Add(new(LocalNoticeKind.PasswordUnopenable,
                        "The remembered password could not be opened on this computer. Please sign in again."));
                    break;
            }
        }
        dataScript.SetSignInData(v.vsv01, v.vsv02, password);
        dataScript.SetAdCounter(v.vsv04);
        dataScript.SetGameLanguage(v.vsv05 is >= 1 and <= LanguageCount ? v.vsv05 : 1);
        // A password found in the clear does not stay on the disk a moment longer than needed.
        if (storedInClear) WriteSettings();
    }

    /// <summary>Writes the settings file; with <paramref name="backToCaller"/> the boot goes on to the progress.</summary>
    public void VornLocalSave(bool backToCaller)
    {
        WriteSettings();
        if (backToCaller) FindLiveController<IBootController>()?.ProcessGameLocalLoad();
    }

    private bool WriteSettings()
    {
        var v = new VornVariables
        {
            vsv01 = dataScript.GetSignInMethod(),
            vsv02 = dataScript.GetPlayerEmail(),
            vsv03 = SealedPassword(dataScript.GetPlayerPass()),
            vsv04 = dataScript.GetAdCounter(),
            vsv05 = dataScript.GetGameLanguage(),
        };
        return WriteFile(vornFilePath, v.ToBytes(), "settings", LocalNoticeKind.SettingsNotSaved);
    }

    private string? SealedPassword(string? password)
    {
        if (string.IsNullOrEmpty(password)) return password;
        try
        {
            return CredentialStore.Seal(password);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or PlatformNotSupportedException)
        {
            // Better a password to type again than one on the disk in the clear.
            notices.Add(new(LocalNoticeKind.PasswordNotSealed,
                "The password could not be stored safely on this computer, so it is not remembered."));
            return "";
        }
    }

    // ---- progress file ----

    /// <summary>Writes the progress file from the player data and the game state.</summary>
    public void GameLocalSave()
    {
        var g = new GameVariables
        {
            gsv01 = dataScript.GetSaveFileID(),
            gsv02 = dataScript.GetPlayerScore(),
            muteStatus = DataHolder.muteStatus,
            playerStar = BuildStarList(),
            playerLevel = DataHolder.playerLevel,
            nTimePower = DataHolder.nTimePower,
            nSpeedPower = DataHolder.nSpeedPower,
            nHeroPower = DataHolder.nHeroPower,
            nOilPower = DataHolder.nOilPower,
        };
        if (WriteFile(gameFilePath, g.ToBytes(), "progress", LocalNoticeKind.ProgressNotSaved)) localAvailable = true;
    }

    /// <summary>Reads the progress file, or puts the default progress in place when there is none (or
    /// none that can be read); then the boot goes on.</summary>
    public void GameLocalLoad()
    {
        if (!File.Exists(gameFilePath))
        {
            LoadGameDefaultValues(true);
            return;
        }
        GameVariables g;
        byte[] stars;
        try
        {
            g = GameVariables.FromBytes(AtomicFile.ReadAll(gameFilePath, NrbfReader.MaxFileBytes));
            if (!TryParseStarList(g.playerStar, out stars))
                throw new InvalidDataException($"holds the star list '{g.playerStar}'");
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            SetAside(gameFilePath, "progress", LocalNoticeKind.ProgressDamaged);
            LoadGameDefaultValues(true);
            return;
        }

        // A file without an owner key (edited, or written elsewhere) holds progress of no account.
        dataScript.SetSaveFileID(string.IsNullOrEmpty(g.gsv01) ? NoOwner : g.gsv01);
        dataScript.SetPlayerScore(g.gsv02);
        DataHolder.muteStatus = g.muteStatus;
        DataHolder.playerStar = stars;
        DataHolder.playerLevel = g.playerLevel;
        DataHolder.nTimePower = g.nTimePower;
        DataHolder.nSpeedPower = g.nSpeedPower;
        DataHolder.nHeroPower = g.nHeroPower;
        DataHolder.nOilPower = g.nOilPower;
        FindLiveController<IBootController>()?.MoveToNextScene();
    }

    /// <summary>The progress of a fresh game, in memory only.</summary>
    public void LoadGameDefaultValues(bool backToSplash)
    {
        dataScript.SetSaveFileID(NoOwner);
        dataScript.SetPlayerScore(0);
        DataHolder.muteStatus = false;
        DataHolder.playerStar = new byte[LevelNumbers.MapLevels];
        DataHolder.playerLevel = 1;
        DataHolder.nTimePower = DataHolder.nSpeedPower = DataHolder.nHeroPower = DataHolder.nOilPower = 0;
        if (backToSplash) FindLiveController<IBootController>()?.MoveToNextScene();
    }

    // ---- star list ----

    /// <summary>The stars of every map level, level 1 first, joined by ",".</summary>
    public static string BuildStarList() =>
        string.Join(",", DataHolder.playerStar.Select(s => s.ToString(CultureInfo.InvariantCulture)));

    /// <summary>All 26 levels, those past the end of a short list at 0. False for a list with more
    /// pieces than levels or a piece that is not a number from 0 to 255. A list with no value is a
    /// game without stars.</summary>
    public static bool TryParseStarList(string? text, out byte[] stars)
    {
        stars = new byte[LevelNumbers.MapLevels];
        if (text == null) return true;
        string[] pieces = text.Split(',');
        if (pieces.Length > LevelNumbers.MapLevels) return false;
        for (int i = 0; i < pieces.Length; i++)
            if (!byte.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out stars[i])) return false;
        return true;
    }

    // ---- cloud backup ----

    /// <summary>The backup node the profile load found for the signed-in account.</summary>
    public void SetGameBackupData(IDictionary<string, object?> backup)
    {
        rawBackup = backup;
        backupAvailable = true;
    }

    /// <summary>Another account, or none: the record found for the one before no longer counts.</summary>
    public void ForgetBackupRecord()
    {
        rawBackup = new Dictionary<string, object?>();
        backupAvailable = false;
    }

    /// <summary>After a sign-in: decides whether the local progress or the cloud backup wins.</summary>
    public void GameBackupManager(bool backToSplash)
    {
        if (File.Exists(gameFilePath)) localAvailable = true;
        string? owner = dataScript.GetSaveFileID();
        string? email = dataScript.GetPlayerEmail();
        bool own = string.Equals(owner, email, StringComparison.Ordinal);
        bool updated;

        if (backupAvailable && (!localAvailable || !own))
        {
            if (!own)
            {
                // What the backup replaces is not this account's: it is kept beside, and none of
                // it mixes with a backup that lacks a value.
                if (localAvailable) KeepReplacedProgress();
                LoadGameDefaultValues(false);
            }
            DownloadGameProgress(false);
            updated = true;
        }
        else if (owner == NoOwner)
        {
            dataScript.SetSaveFileID(email);
            GameLocalSave();
            // Unclaimed progress that got this far is backed up at once, whatever the player's option.
            if (DataHolder.playerLevel >= BackupLevel) UploadGameProgress(false);
            updated = false;
        }
        else if (!own)
        {
            // Another account's progress, and this account has no backup: it starts afresh. The
            // other account's file is kept beside rather than lost, should it never have been backed up.
            KeepReplacedProgress();
            LoadGameDefaultValues(false);
            updated = true;
        }
        else
        {
            if (dataScript.GetAutoBackup() && DataHolder.playerLevel >= BackupLevel) UploadGameProgress(false);
            updated = false;
        }

        if (backToSplash) FindLiveController<IBootController>()?.LoadTheNextScene();
        else FindLiveController<IMenuController>()?.CloseCloudMenu(updated);
    }

    /// <summary>Sends the progress to the cloud and keeps the same record here.</summary>
    public void UploadGameProgress(bool backToManager)
    {
        string stars = BuildStarList();
        Get<VornDatabase>()?.BackupGameData(dataScript.GetPlayerID(), dataScript, stars);
        rawBackup = new Dictionary<string, object?>
        {
            ["PlayerScore"] = dataScript.GetPlayerScore(),
            ["MusicMute"] = DataHolder.muteStatus,
            ["PlayerStars"] = stars,
            ["PlayerLevel"] = DataHolder.playerLevel,
            ["TimePower"] = DataHolder.nTimePower,
            ["SpeedPower"] = DataHolder.nSpeedPower,
            ["HeroPower"] = DataHolder.nHeroPower,
            ["OildPower"] = DataHolder.nOilPower,
        };
        backupAvailable = true;
        if (backToManager) FindLiveController<IMenuController>()?.CloseCloudMenu(false);
    }

    /// <summary>Replaces the local progress by the backup record and saves it. A value that does not
    /// read as its key requires is passed over like an unknown key, and the player is told.</summary>
    public void DownloadGameProgress(bool backToManager)
    {
        dataScript.SetSaveFileID(dataScript.GetPlayerEmail());
        bool skipped = false;
        foreach (var (key, value) in rawBackup)
        {
            string? text = Convert.ToString(value, CultureInfo.InvariantCulture);
            bool applied = key switch
            {
                "PlayerScore" => ApplyInt(text, dataScript.SetPlayerScore),
                "MusicMute" => ApplyBool(text, v => DataHolder.muteStatus = v),
                "PlayerStars" => text != null && ApplyStars(text),
                "PlayerLevel" => ApplyByte(text, v => DataHolder.playerLevel = v),
                "TimePower" => ApplyByte(text, v => DataHolder.nTimePower = v),
                "SpeedPower" => ApplyByte(text, v => DataHolder.nSpeedPower = v),
                "HeroPower" => ApplyByte(text, v => DataHolder.nHeroPower = v),
                "OildPower" => ApplyByte(text, v => DataHolder.nOilPower = v),
                _ => true,
            };
            skipped |= !applied;
        }
        if (skipped)
            notices.Add(new(LocalNoticeKind.CloudBackupPartial,
                "Part of the cloud backup could not be read; those values were kept as they were."));
        GameLocalSave();
        if (backToManager) FindLiveController<IMenuController>()?.PrepareMenusData();
    }

    /// <summary>Removes the cloud backup and the progress file and starts a fresh game.</summary>
    public void DeleteGameProgress()
    {
        if (backupAvailable)
        {
            // The record stays in memory; the flag alone says it no longer counts.
            backupAvailable = false;
            Get<VornDatabase>()?.DeleteGameBackup(dataScript.GetPlayerID());
        }
        if (localAvailable)
        {
            DeleteProgressFile();
            localAvailable = false;
        }
        LoadGameDefaultValues(false);
        FindLiveController<IMenuController>()?.PrepareMenusData();
    }

    /// <summary>Download needs a backup, upload a local progress, delete either.</summary>
    public void SetCloudMenuButtons(Button downButton, Button upButton, Button delButton)
    {
        downButton.Interactable = backupAvailable;
        upButton.Interactable = localAvailable;
        delButton.Interactable = backupAvailable || localAvailable;
    }

    private static bool ApplyInt(string? text, Action<int> apply)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return false;
        apply(v);
        return true;
    }

    private static bool ApplyByte(string? text, Action<byte> apply)
    {
        if (!byte.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out byte v)) return false;
        apply(v);
        return true;
    }

    private static bool ApplyBool(string? text, Action<bool> apply)
    {
        if (!bool.TryParse(text, out bool v)) return false;
        apply(v);
        return true;
    }

    private static bool ApplyStars(string text)
    {
        if (!TryParseStarList(text, out byte[] stars)) return false;
        DataHolder.playerStar = stars;
        return true;
    }

    // ---- files ----

    private bool WriteFile(string path, byte[] content, string what, LocalNoticeKind kind)
    {
        try
        {
            AtomicFile.Write(path, content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notices.Add(new(kind, $"The {what} could not be saved ({e.Message}); the last saved {what} is kept."));
            return false;
        }
    }

    private void DeleteProgressFile()
    {
        try { File.Delete(gameFilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notices.Add(new(LocalNoticeKind.OldProgressNotRemoved, $"The old progress file could not be removed ({e.Message})."));
        }
    }

    /// <summary>Moves the progress file aside as <c>Zabo.gsv.replaced-TIME</c>; where it cannot be
    /// moved, it is removed as before.</summary>
    private void KeepReplacedProgress()
    {
        if (File.Exists(gameFilePath) && AtomicFile.MoveAside(gameFilePath, UtcNow(), "replaced") == null)
            DeleteProgressFile();
    }

    private void SetAside(string path, string what, LocalNoticeKind kind)
    {
        string? kept = AtomicFile.MoveAside(path, UtcNow());
        string? keptName = kept == null ? null : Path.GetFileName(kept);
        notices.Add(new(kind, keptName != null
            ? $"The saved {what} could not be read, so the game starts with default {what}. The file was kept as {keptName}."
            : $"The saved {what} could not be read, so the game starts with default {what}.", keptName));
    }

    /// <summary>Any failure to get a record out of a file, as opposed to a fault of the game.</summary>
    private static bool IsUnreadable(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException
            or System.Runtime.Serialization.SerializationException or InvalidOperationException
            or KeyNotFoundException or NotSupportedException or ArgumentException or OverflowException
            or System.Text.DecoderFallbackException;

    /// <summary>The boot and menu controllers are found by what they answer to, as the live one of the scene.</summary>
    private T? FindLiveController<T>() where T : class
    {
        foreach (var b in Engine.FindAll<Behaviour>())
            if (b is T controller && b.Object.ActiveInHierarchy) return controller;
        return null;
    }
}
