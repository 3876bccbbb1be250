namespace Framework;

/// <summary>Makes the response kind registered for a content type. Main thread.</summary>
public static class HttpResponseFactory
{
    static readonly Dictionary<string, Func<int, HttpResponse>> _mapContentType2response = new(StringComparer.Ordinal)
    {
        [HttpResponse_Lua.DefaultContentType] = requestId => new HttpResponse_Json(requestId),
    };

    /// <summary>A new response for <paramref name="requestId"/> of the kind registered for exactly
    /// <paramref name="contentType"/> (compared as written): "application/json; charset=utf-8" makes an
    /// <see cref="HttpResponse_Json"/>.</summary>
    /// <exception cref="KeyNotFoundException">No kind is registered for that content type.</exception>
    public static HttpResponse CreateResponse(string contentType, int requestId)
    {
        ArgumentNullException.ThrowIfNull(contentType);
        if (!_mapContentType2response.TryGetValue(contentType, out var create))
            throw new KeyNotFoundException("no response kind for the content type \"" + contentType + "\"");
        return create(requestId);
    }
}
