namespace Tavizo.Frontend;

/// <summary>
/// A message for the player about a file that could not be read or written: its kind, an English
/// text with the details for the play-test trace, and the name a damaged file was kept under.
/// </summary>
public sealed record LocalNotice(LocalNoticeKind Kind, string Text, string? KeptFile = null);
