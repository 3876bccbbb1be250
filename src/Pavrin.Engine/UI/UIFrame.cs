namespace Engine;

/// <summary>The UI's once-per-frame step, run by the engine loop before the updates: root canvases follow
/// the screen, then the event system delivers the pointer events of this frame, then the emulated touch
/// keyboard's panel follows the focus.</summary>
internal static class UIFrame
{
    internal static void Run()
    {
        Canvas.ForceUpdateCanvases();
        EventSystem.Process();
        TouchScreenKeyboard.UpdatePanel();
    }
}
