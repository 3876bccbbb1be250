using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using TextGraphic = Engine.Text;

namespace Pavrin.Engine.Tests.UI;

/// <summary>
/// Characters typed on the X server (xdotool, through XTEST) reach a focused text field through the Raylib
/// backend's character queue, Chinese included, and Backspace through its keys. The Chinese characters are
/// bound to spare key codes of the server's keyboard map for the whole test (xdotool's own binding lasts
/// only while it types, and a window that reads its events later finds the map changed back). Real input
/// needs a virtual screen of its own, so the window runs in a child process.
/// </summary>
public sealed partial class TextFieldWindowTests : EngineFixture
{
    const string Title = "text field input test";

    [Fact]
    public void CharactersTypedOnTheDisplayArriveInTheFocusedField()
    {
        if (!VirtualScreen.HasOwnScreenOrRunOnOne(typeof(TextFieldWindowTests), nameof(CharactersTypedOnTheDisplayArriveInTheFocusedField))) return;
        Window.Open(320, 240, Title, paced: false);
        try
        {
            var canvas = new SceneObject("Canvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var box = new SceneObject("Field", new RectTransform());
            box.transform.SetParent(canvas.transform, false);
            ((RectTransform)box.transform).sizeDelta = new Vector2(300, 40);
            var label = new SceneObject("Text", new RectTransform());
            label.transform.SetParent(box.transform, false);
            var field = box.AddComponent<TextField>();
            field.textComponent = label.AddComponent<TextGraphic>();
            field.ActivateInputField();
            Frames(2);
            var id = Xdotool("search --sync --name \"^" + Title + "$\"").Split('\n')[0].Trim();
            Xdotool("windowfocus --sync " + id);
            Frames(3);

            const string chinese = "你好，世界";
            BindToSpareKeys(chinese);
            TypeWhileRunning("type --delay 30 \"ab \"");
            TypeWhileRunning("key --delay 30 " + string.Join(' ', chinese.Select(c => "U" + ((int)c).ToString("X4"))));
            TypeWhileRunning("type x");
            TypeWhileRunning("key BackSpace");

            Assert.Equal("ab 你好，世界", field.text);
        }
        finally { Window.Close(); }
    }

    void TypeWhileRunning(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardError = true })!;
        var clock = Stopwatch.StartNew();
        while (!p.HasExited && clock.ElapsedMilliseconds < 20_000)
        {
            Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(p.HasExited && p.ExitCode == 0, "xdotool " + arguments + " failed: " + p.StandardError.ReadToEnd());
        for (var i = 0; i < 5; i++) Frames(1);
    }

    /// <summary>Binds each character to a key code that has no symbol, from the top of the range down.</summary>
    static void BindToSpareKeys(string characters)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X display");
        try
        {
            XDisplayKeycodes(display, out var min, out var max);
            var map = XGetKeyboardMapping(display, (byte)min, max - min + 1, out var perCode);
            var spare = new List<int>();
            for (var code = max; code >= min && spare.Count < characters.Length; code--)
            {
                var any = false;
                for (var k = 0; k < perCode; k++) any |= Marshal.ReadIntPtr(map, ((code - min) * perCode + k) * IntPtr.Size) != IntPtr.Zero;
                if (!any) spare.Add(code);
            }
            XFree(map);
            Assert.True(spare.Count == characters.Length, "the keyboard map has no spare key codes");
            for (var i = 0; i < characters.Length; i++)
            {
                // Unicode characters have the key symbols 0x1000000 + their code point.
                var symbol = (nint)(0x1000000 + characters[i]);
                XChangeKeyboardMapping(display, spare[i], 2, [symbol, symbol], 1);
            }
            XSync(display, false);
        }
        finally { XCloseDisplay(display); }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(IntPtr display, out int min, out int max);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetKeyboardMapping(IntPtr display, byte first, int count, out int keysymsPerKeycode);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(IntPtr display, int first, int keysymsPerKeycode, nint[] keysyms, int codes);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    static string Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool " + arguments + " did not end");
        Assert.True(p.ExitCode == 0, "xdotool " + arguments + " failed: " + p.StandardError.ReadToEnd());
        return output;
    }
}
