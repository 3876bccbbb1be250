namespace Engine;

/// <summary>The system clipboard's text (an in-memory one headless). Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when there is none. Setting null clears it.</summary>
    string text { get; set; }
}
