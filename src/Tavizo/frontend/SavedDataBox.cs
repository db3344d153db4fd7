using System.Globalization;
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
    /// <summary>Where damaged files were kept, smaller under the message: a detail for whoever looks for the file.</summary>
    public ScreenText? savedDataDetail;
    public Button? savedDataClose;
    /// <summary>The message of each kind, in the template's language.</summary>
    public IReadOnlyDictionary<LocalNoticeKind, string> messages = new Dictionary<LocalNoticeKind, string>();
    /// <summary>Where a damaged file was kept, in the template's language; "{0}" is the file's name.</summary>
    public string keptAs = "{0}";

    /// <summary>The messages of the notices, each once, in the order they came. A kind the template
    /// has no message for shows the notice's own text. Where the files were kept goes with each message,
    /// unless <paramref name="withDetails"/> is false (the box shows it apart: <see cref="Details"/>).</summary>
    public string Compose(IEnumerable<LocalNotice> notices, bool withDetails = true) =>
        string.Join("\n\n", notices.DistinctBy(n => (n.Kind, n.KeptFile)).Select(n =>
        {
            string message = messages.TryGetValue(n.Kind, out var m) ? m : n.Text;
            return n.KeptFile == null || !withDetails ? message : message + "\n" + string.Format(CultureInfo.CurrentCulture, keptAs, n.KeptFile);
        }).Distinct());

    /// <summary>Where each damaged file was kept, one after another; empty when none was.</summary>
    public string Details(IEnumerable<LocalNotice> notices) =>
        string.Join("\n", notices.Where(n => n.KeptFile != null).Select(n => n.KeptFile).Distinct().Select(f => string.Format(CultureInfo.CurrentCulture, keptAs, f)));
}
