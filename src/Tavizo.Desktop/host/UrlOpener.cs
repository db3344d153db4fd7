using System.Diagnostics;

namespace Tavizo.Desktop.Host;

/// <summary>
/// Opens web addresses with the system's default handler. The addresses can come from the remote
/// configuration, so only absolute http and https addresses are opened, and the address goes to the
/// opener as one argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    /// <summary>The address in the form to hand over, or null when it is not a web address.</summary>
    public static string? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>The program and its arguments that open the address on this system.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
            // The shell's default handler; the scheme was checked, so it can only be a browser.
            info = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(url);
        }
        info.RedirectStandardOutput = info.RedirectStandardError = false;
        return info;
    }

    public static void Open(string url) => TryOpen(url);

    /// <summary>Opens the address; false when it was refused or no opener could be started.</summary>
    public static bool TryOpen(string url)
    {
        var accepted = Accept(url);
        if (accepted == null)
        {
            Console.Error.WriteLine($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(accepted));
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"could not open {accepted}: {e.Message}");
            return false;
        }
    }
}
