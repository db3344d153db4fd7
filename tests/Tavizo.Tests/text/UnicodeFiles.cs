namespace Tavizo.Tests.Text;

/// <summary>The Unicode Character Database as Debian's unicode-data installs it: skipped where it is
/// missing, failed under CI (<c>.ci/run</c> installs it).</summary>
internal static class UnicodeFiles
{
    public const string Folder = "/usr/share/unicode";

    /// <summary>The path of one of the database's files; skips the test where it is missing, except under CI.</summary>
    public static string Path(string name)
    {
        string path = System.IO.Path.Combine(Folder, name);
        bool there = File.Exists(path);
        if (!there) Assert.False(Desktop.VirtualDisplay.InCi, $"{path} is missing; .ci/run installs unicode-data");
        Skip.IfNot(there, $"{path} is missing (apt-get install unicode-data), so the text is not checked against Unicode's own tests here");
        return path;
    }

    /// <summary>The data lines of a file: comments and blank lines left out, each cut at its comment.</summary>
    public static IEnumerable<string> DataLines(string path)
    {
        foreach (var raw in File.ReadLines(path))
        {
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length > 0) yield return line;
        }
    }

    public static int Hex(string text) => Convert.ToInt32(text.Trim(), 16);
}
