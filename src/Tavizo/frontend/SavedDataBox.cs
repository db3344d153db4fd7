using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>
/// The menu template's box that tells the player, once, about a save file that could not be read or
/// written, with the template's message for each kind of trouble.
/// </summary>
public sealed class SavedDataBox
{
    public SceneObject? savedDataBox;
    public ScreenText? savedDataText;
    public Button? savedDataClose;
    /// <summary>The message of each kind, in the template's language.</summary>
    public IReadOnlyDictionary<LocalNoticeKind, string> messages = new Dictionary<LocalNoticeKind, string>();
    /// <summary>Where a damaged file was kept, in the template's language; "{0}" is the file's name.</summary>
    public string keptAs = "{0}";

    /// <summary>The messages of the notices, each once, in the order they came. A kind the template
    /// has no message for shows the notice's own text.</summary>
    public string Compose(IEnumerable<LocalNotice> notices) =>
        string.Join("\n\n", notices.DistinctBy(n => (n.Kind, n.KeptFile)).Select(n =>
        {
            string message = messages.TryGetValue(n.Kind, out var m) ? m : n.Text;
            return n.KeptFile == null ? message : message + "\n" + string.Format(keptAs, n.KeptFile);
        }));
}
