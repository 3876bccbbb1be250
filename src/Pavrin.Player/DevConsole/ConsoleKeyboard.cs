// Reads the window's keyboard for the console. Raylib keeps typed characters in a small queue until they
// are read, so the queue is emptied every frame, also while the console is closed: otherwise what was
// typed at the app would turn up in the input line when the console opens.
using Engine;
using Raylib_cs;

namespace Pavrin.Player.DevConsole;

static class ConsoleKeyboard
{
    /// <summary>Passes this frame's keys to <paramref name="console"/>; does nothing without a window.</summary>
    public static void Poll(DeveloperConsole console)
    {
        if (!Window.IsOpen) return;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) console.Toggle();
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (console.isVisible && codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                console.TypeText(char.ConvertFromUtf32(codepoint));
        }
        if (!console.isVisible) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) console.PressEnter();
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) console.PressBackspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) console.Close();
    }
}
