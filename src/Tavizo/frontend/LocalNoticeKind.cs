namespace Tavizo.Frontend;

/// <summary>What went wrong with a local file, for the message the menu shows in the player's language.</summary>
public enum LocalNoticeKind
{
    SettingsDamaged,
    ProgressDamaged,
    PasswordUnopenable,
    PasswordNotSealed,
    CloudBackupPartial,
    SettingsNotSaved,
    ProgressNotSaved,
    OldProgressNotRemoved,
}
