namespace Engine;

/// <summary>What a receiver learns when a response begins: the URL, the status, the announced body
/// length (-1 when unknown) and whether a "Range" header was sent.</summary>
internal readonly record struct ResponseStart(string url, long status, long contentLength, bool rangeRequested)
{
    public bool isError => status >= 400;

    /// <summary>The last path element of the URL without its extension, for names of received assets.</summary>
    public string assetName
    {
        get
        {
            var path = url;
            var cut = path.IndexOfAny(['?', '#']);
            if (cut >= 0 && !path.StartsWith("file:", StringComparison.OrdinalIgnoreCase) && !path.StartsWith('/')) path = path[..cut];
            var file = path[(path.LastIndexOf('/') + 1)..];
            var dot = file.LastIndexOf('.');
            return dot > 0 ? file[..dot] : file;
        }
    }
}
