using Engine;

namespace Pavrin.Player.Native;

/// <summary>
/// Opens web pages in the desktop's browser with "xdg-open". Only absolute http and https URLs are opened;
/// anything else is refused with a warning. Main thread; does not wait for the browser.
/// </summary>
public sealed class SystemBrowser(IProcessStarter starter)
{
    /// <summary>The program that hands a URL to the user's browser.</summary>
    public const string Opener = "xdg-open";

    /// <summary>A browser that starts the real <see cref="Opener"/>.</summary>
    public SystemBrowser() : this(new ProcessStarter()) { }

    /// <summary>Opens <paramref name="url"/>; true when the opener was started.</summary>
    public bool Open(string? url)
    {
        if (!TryWebUrl(url, out var uri))
        {
            Log.Warning("not opened in the browser: \"" + url + "\" is not an http or https URL");
            return false;
        }
        return starter.Start(Opener, [uri.AbsoluteUri]);
    }

    /// <summary>True when <paramref name="url"/> is an absolute http or https URL.</summary>
    public static bool TryWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }
}
