namespace Engine;

/// <summary>A clipboard of this process only.</summary>
internal sealed class MemoryClipboard : IClipboard
{
    string _text = string.Empty;

    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }
}
