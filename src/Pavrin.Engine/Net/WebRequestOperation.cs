namespace Engine;

/// <summary>A sent <see cref="WebRequest"/> as something to wait for: done when the request is.</summary>
public sealed class WebRequestOperation : IWaitable
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone => webRequest.isDone;

    /// <summary>The request's <see cref="WebRequest.downloadProgress"/>.</summary>
    public float progress => webRequest.downloadProgress;
}
