using Raylib_cs;

namespace Engine;

/// <summary>The system clipboard through the window (needs the window open, which this backend always has).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string text
    {
        get => Raylib.GetClipboardText_() ?? string.Empty;
        set => Raylib.SetClipboardText(value ?? string.Empty);
    }
}
