// Reads the keyboard for the console from the engine's input: the characters typed this frame and the
// keys that went down (the platform empties its character queue every frame, so what was typed at the
// app while the console was closed never turns up in its input line). While it shows, no text field of
// the app is being edited.
using Engine;

namespace Pavrin.Player.DevConsole;

static class ConsoleKeyboard
{
    /// <summary>Passes this frame's keys to <paramref name="console"/>.</summary>
    public static void Poll(DeveloperConsole console)
    {
        if (Input.GetKeyDown(KeyCode.F12)) console.Toggle();
        var typed = Input.inputString;
        if (console.isVisible && typed.Length > 0) console.TypeText(typed);
        if (!console.isVisible) return;
        // The shown console has the keyboard: an app's text field would take the same characters.
        TextField.focusedField?.DeactivateInputField();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) console.PressEnter();
        if (Input.GetKeyRepeat(KeyCode.Backspace)) console.PressBackspace();
        if (Input.GetKeyDown(KeyCode.Escape)) console.Close();
    }
}
