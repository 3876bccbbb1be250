using System.Diagnostics;
using System.Numerics;
using Engine;
using TextGraphic = Engine.Text;

namespace Pavrin.Engine.Tests.UI;

/// <summary>
/// Characters typed on the X server (xdotool, through XTEST; characters the keyboard map lacks are mapped to
/// a spare key for the moment they are typed) reach a focused text field through the Raylib backend's
/// character queue, Chinese included, and Backspace through its keys. Real input needs a virtual screen of
/// its own, so the window runs in a child process.
/// </summary>
public sealed class TextFieldWindowTests : EngineFixture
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

            // xdotool maps a character the keyboard lacks to a spare key only while it types it: the window
            // must read the key events meanwhile, so frames keep running until xdotool is done.
            TypeWhileRunning("type --delay 60 \"ab 你好，世界x\"");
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

    static string Xdotool(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), "xdotool " + arguments + " did not end");
        Assert.True(p.ExitCode == 0, "xdotool " + arguments + " failed: " + p.StandardError.ReadToEnd());
        return output;
    }
}
