using Engine;

namespace Framework;

// The result of a load and the completion that publishes it.
public sealed partial class PavResource
{
    /// <summary>Stores the object (a bundle, texture, clip, template, ...) and completes the handle.</summary>
    public void SetAsset(EngineObject? asset)
    {
        _asset = asset;
        Complete();
    }

    /// <summary>Stores the bytes and completes the handle.</summary>
    public void SetBytes(byte[]? bytes)
    {
        _bytes = bytes;
        _isTextPending = false;
        Complete();
    }

    /// <summary>Stores the text and completes the handle.</summary>
    public void SetText(string? text)
    {
        _text = text;
        _isTextPending = false;
        Complete();
    }

    /// <summary>
    /// Stores a downloaded body that is text by its name, keeping its bytes: the text is decoded from them
    /// (UTF-8, a leading byte-order mark dropped) when first asked for. A binary file under a name without a
    /// known extension (an update archive) thus arrives whole, and is never copied into a string unasked.
    /// </summary>
    internal void SetTextBody(byte[]? bytes)
    {
        _bytes = bytes;
        _text = null;
        _isTextPending = bytes != null;
        Complete();
    }

    /// <summary>Stores the error and completes the handle; listeners tell failure by <see cref="error"/>.</summary>
    public void SetError(string? error)
    {
        this.error = error;
        Complete();
    }

    /// <summary>Puts another object in the place of the stored one without completing the handle again (a
    /// live reload hands over the object of a rebuilt asset). The handle's listeners, state and count stay.</summary>
    [Pavrin.Lua.LuaHide]
    public void ReplaceAsset(EngineObject? asset) => _asset = asset;

    /// <summary>The stored object, or null.</summary>
    public EngineObject? GetAsset() => _asset;

    /// <summary>The stored object as a <typeparamref name="T"/>; null when there is none.</summary>
    /// <exception cref="InvalidCastException">The object is of another type.</exception>
    public T? GetAsset<T>() where T : EngineObject => (T?)_asset;

    /// <summary>The stored bytes (the handle's own array: do not change it), or null.</summary>
    public byte[]? GetBytes() => _bytes;

    /// <summary>The stored text, or null.</summary>
    public string? GetText()
    {
        if (_isTextPending)
        {
            _isTextPending = false;
            var span = _bytes.AsSpan();
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            _text = System.Text.Encoding.UTF8.GetString(span);
        }
        return _text;
    }

    /// <summary>
    /// Lets go of the result of a finished load before the next <see cref="GC"/>: the bytes and text go, and
    /// the handle counts as not loaded, so the next request for the URL reads it again. For files that
    /// change under the same URL (the local version file) and for large downloads used once (an update
    /// archive once unpacked), by the one caller that asks for that URL, from its completion callback or
    /// later. A handle still loading is left alone.
    /// </summary>
    internal void ForgetResult()
    {
        if (!isDone) return;
        _bytes = null;
        _text = null;
        _isTextPending = false;
        isDone = false;
        error = null;
    }

    /// <summary>Makes a failed handle loadable again: not done, no error. The result fields stay.</summary>
    public void ResetWhenError()
    {
        isDone = false;
        error = null;
    }

    void Complete()
    {
        isDone = true;
        // The listeners of this completion are the ones present now. One that asks for the URL again while
        // it is called (a retry after a failure) must wait for the next completion, not be called now with a
        // handle that was reset for reloading, nor be dropped by the clean-up of this one.
        var listeners = _completeEvent;
        _completeEvent = new EventActionT1<PavResource>();
        listeners.InvokeAndCleanup(this);
    }
}
