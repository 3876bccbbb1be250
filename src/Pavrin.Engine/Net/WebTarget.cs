namespace Engine;

/// <summary>
/// What a request's URL points at: an http(s) URI, or a local file. File URLs are taken as the framework
/// writes them, "file://" and an absolute path that is not percent-escaped; a path that does not exist
/// as written but does once unescaped ("%20" for a space) is read unescaped.
/// </summary>
internal readonly record struct WebTarget(Uri? http, string? file, string? problem)
{
    public static WebTarget Parse(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return Fail("the URL is empty");
        if (url.StartsWith('/')) return new(null, url, null);
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return ParseFile(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Fail("malformed URL: " + url);
        if (uri.Scheme is not ("http" or "https"))
            return Fail("unsupported URL scheme \"" + uri.Scheme + "\" in " + url + " (only http, https and file URLs are accepted)");
        if (uri.Host.Length == 0) return Fail("malformed URL (no host): " + url);
        return new(uri, null, null);
    }

    static WebTarget ParseFile(string url)
    {
        var rest = url[5..];
        if (rest.StartsWith("//"))
        {
            rest = rest[2..];
            var slash = rest.IndexOf('/');
            var host = slash < 0 ? rest : rest[..slash];
            if (host.Length > 0 && !host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
                return Fail("file URL with host \"" + host + "\" cannot be read: " + url);
            rest = slash < 0 ? "" : rest[slash..];
        }
        if (!rest.StartsWith('/')) return Fail("a file URL must name an absolute path: " + url);
        return new(null, rest, null);
    }

    static WebTarget Fail(string why) => new(null, null, why);

    /// <summary>The file to read: the path as written, or unescaped when only that form exists.</summary>
    public static string ResolveFile(string path)
    {
        if (!path.Contains('%') || File.Exists(path)) return path;
        var unescaped = Uri.UnescapeDataString(path);
        return File.Exists(unescaped) ? unescaped : path;
    }
}
