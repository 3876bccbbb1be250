/*
 * Drives the developer console through typed text, key presses and log calls, then checks its kept
 * lines, its input line and what it draws. The constructor builds one console and one native
 * manager for each test, with a listener that records login payloads. Much of the work happens in
 * frames: native messages, simulated keys, lines from other threads and layout take effect only
 * once a test calls Frames, so the asserts before and after such a call differ on purpose. Drawing
 * is checked through the Text rows under the console's canvas and through the quads that QuadBatch
 * collects.
 */
using System.Numerics;
using Engine;
using Pavrin.Player.DevConsole;

namespace Pavrin.Player.Tests.DevConsole;

/// <summary>The console without a window, driven through its input methods, with a real NativeManager on
/// the object the native side addresses.</summary>
public sealed class DeveloperConsoleTests : EngineFixture
{
    readonly DeveloperConsole _console;
    readonly NativeManager _native;
    readonly List<string?> _loginPayloads = new();

    /// <summary>
    /// The native manager must sit on an object with the starter's name, since messages are
    /// addressed to that object. The closing frame lets the new components run once before the test
    /// body.
    /// </summary>
    public DeveloperConsoleTests()
    {
        Window.SetHeadlessSize(1280, 720);
        _native = new SceneObject(Hosting.AppScene.StarterObjectName).AddComponent<NativeManager>();
        _native.AddHostListener(NativeMessageType.WXLoginSuccess, new Action<object?>(p => _loginPayloads.Add((string?)p)));
        _console = new SceneObject("Console host").AddComponent<DeveloperConsole>();
        Frames(1);
    }

    /// <summary>
    /// The headless size outlives a test, and one test shrinks it to 640x360, so it is put back
    /// before the fixture is torn down.
    /// </summary>
    public override void Dispose()
    {
        Window.SetHeadlessSize(1280, 720);
        base.Dispose();
    }

    /// <summary>
    /// Returns the last n lines, oldest first. With fewer than n lines the skip count is negative,
    /// which skips nothing, so all lines come back.
    /// </summary>
    IEnumerable<ConsoleLine> Tail(int n) => _console.lines.Skip(_console.lines.Count - n);

    /// <summary>The rows drawn, bottom first, as their texts and colours.</summary>
    List<(string text, Color color)> ShownRows() =>
        _console.canvas!.sceneObject.GetComponentsInChildren<Text>()
            .Where(t => t.sceneObject.name.StartsWith("Row", StringComparison.Ordinal))
            .Select(t => (t, y: ((RectTransform)t.transform).anchoredPosition.Y))
            .OrderBy(r => r.y)
            .Select(r => (r.t.text, r.t.color))
            .ToList();

    [Fact]
    public void Lines_are_kept_with_their_levels_and_only_the_last_ones()
    {
        Log.Info("an info");
        Log.Warning("a warning");
        Log.Error("an error");
        Log.Exception(new InvalidOperationException("an exception"));
        Assert.Equal(
            [new("an info", LogType.Info), new("a warning", LogType.Warning), new("an error", LogType.Error),
             new("System.InvalidOperationException: an exception", LogType.Exception)],
            Tail(4));

        // With 250 lines added and 50 as the first one left, the capacity works out as 200. The
        // four lines logged earlier are pushed out too.
        for (var i = 0; i < 250; i++) Log.Info("line " + i);
        Assert.Equal(DeveloperConsole.Capacity, _console.lines.Count);
        Assert.Equal("line 50", _console.lines[0].text);
        Assert.Equal("line 249", _console.lines[^1].text);
    }

    [Fact]
    public void Lines_are_kept_without_colour_tags_as_the_terminal_shows_them()
    {
        Log.Warning("<color=red>load failed</color> for <b>x</b>");
        // Only the colour tag is removed; other markup such as the bold tag stays in the text.
        Assert.Equal(new ConsoleLine("load failed for <b>x</b>", LogType.Warning), Tail(1).Single());
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "0,1")]
    [InlineData(3, "0,1,2")]
    [InlineData(4, "1,2,3")]
    [InlineData(8, "5,6,7")]
    public void The_ring_keeps_the_newest_in_order_across_its_wrap(int added, string kept)
    {
        var ring = new LineRing(3);
        for (var i = 0; i < added; i++) ring.Add(new ConsoleLine(i.ToString(), LogType.Info));
        // With room for 3 and 4 added, the oldest entry 0 is overwritten and index 0 then means
        // entry 1, giving 1,2,3.
        Assert.Equal(kept, string.Join(",", ring.Select(l => l.text)));
        // The index is checked against the number of lines held, not the capacity, so an empty
        // ring throws at 0 as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => ring[ring.Count]);
    }

    [Fact]
    public void Enter_delivers_the_typed_message_to_the_native_manager_at_the_next_frame()
    {
        // The backspace removes the d, so the line sent is 30$abc: the part before the dollar sign
        // selects the login listener, the rest is its payload.
        _console.TypeText("30$abd");
        _console.PressBackspace();
        _console.TypeText("c");
        _console.PressEnter();
        // Enter clears the input at once, but the payload list stays empty until a frame has run.
        Assert.Equal("", _console.input);
        Assert.Empty(_loginPayloads);

        Frames(1);
        Assert.Equal(["abc"], _loginPayloads);
        Assert.Contains(("NativeSendMessage: 30$abc", LogType.Info), logged);
    }

    [Theory]
    [InlineData("/physics", true)]
    [InlineData("/physics on", true)]
    [InlineData("/physics off", false)]
    public void A_physics_command_switches_the_debug_view_and_is_no_native_message(string line, bool on)
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        // An orthographic size of 3.6 shows 7.2 units over 720 pixels, hence 100 pixels a unit;
        // the ball of radius 1 at the origin is drawn 100 pixels from the screen centre.
        camera.AddComponent<Camera>().orthographicSize = 3.6f;
        new SceneObject("Ball").AddComponent<CircleCollider2D>().radius = 1;

        _console.TypeText(line);
        _console.PressEnter();
        Frames(1);

        Assert.Equal(on, Physics2D.debugView);
        Assert.Contains(("console: physics debug view " + (on ? "on" : "off"), LogType.Info), logged);
        Assert.DoesNotContain(logged, l => l.text.StartsWith("NativeSendMessage", StringComparison.Ordinal));
        // The ball's outline: a segment per 24th of the circle and its radius line, 100 pixels a unit from the
        // middle of the screen.
        var quads = PhysicsDebugView.Collect();
        // Collect builds the quads whether or not the view is switched on, so this count holds in
        // the off case too.
        Assert.Equal(25, quads.Count);
        // The 25th quad is the radius line, which does not lie on the circle and is left out of
        // the distance check.
        Assert.All(quads.Take(24), q => Assert.InRange(Vector2.Distance(q.v0.position, new Vector2(640, 360)), 98, 102));
    }

    [Fact]
    public void An_unknown_command_is_named_with_the_commands_there_are()
    {
        _console.TypeText("/fly");
        _console.PressEnter();
        Frames(1);
        // The warning must also list the known commands, here recognised by /physics.
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.StartsWith("console: unknown command \"/fly\"", StringComparison.Ordinal)
            && l.text.Contains("/physics"));
        Assert.DoesNotContain(logged, l => l.text.StartsWith("NativeSendMessage", StringComparison.Ordinal));
    }

    [Fact]
    public void Enter_on_an_empty_line_sends_nothing()
    {
        _console.PressEnter();
        Frames(1);
        Assert.DoesNotContain(logged, l => l.text.StartsWith("NativeSendMessage", StringComparison.Ordinal));
    }

    /// <summary>
    /// Backspacing more often than there are characters leaves an empty line and does not fail, as
    /// the case of 7 with three backspaces shows.
    /// </summary>
    [Theory]
    [InlineData("73", 1, "7")]
    [InlineData("7", 3, "")]
    [InlineData("a\u00e9\U0001F600", 1, "a\u00e9")]     // a pair of surrogates goes as one character
    [InlineData("a\tb\r\n\u001b", 0, "ab")]            // control characters never reach the line
    public void Typing_and_backspace_edit_the_input_line(string typed, int backspaces, string expected)
    {
        _console.TypeText(typed);
        for (var i = 0; i < backspaces; i++) _console.PressBackspace();
        Assert.Equal(expected, _console.input);
    }

    [Fact]
    public void Shown_it_has_the_keyboard_and_an_apps_text_field_stops_editing()
    {
        var field = new SceneObject("Field", new RectTransform()).AddComponent<TextField>();
        field.ActivateInputField();
        Input.Simulated.Type("a");
        // Each simulated input gets its own frame, so that the a reaches the field before F12
        // opens the console and the b comes after it.
        Frames(1);
        Input.Simulated.Tap(KeyCode.F12);
        Frames(1);
        Input.Simulated.Type("b");
        Frames(1);

        Assert.Equal("a", field.text);
        Assert.False(field.isFocused);
        Assert.Equal("b", _console.input);
    }

    [Fact]
    public void Hidden_it_draws_nothing_and_shown_it_draws_the_newest_lines_at_the_bottom_in_their_colours()
    {
        for (var i = 0; i < 100; i++) Log.Info("line " + i);
        Log.Warning("careful");
        Log.Error("broken");
        Frames(1);
        Assert.False(_console.isVisible);
        // Nothing else in this scene draws, so any quad counted here would come from the hidden
        // console.
        Assert.Equal(0, QuadBatch.Collect());

        _console.Toggle();
        Frames(1);
        Assert.True(_console.isVisible && _console.canvas!.isActiveAndEnabled);
        Assert.True(QuadBatch.Collect() > 0);
        var rows = ShownRows();
        Assert.InRange(rows.Count, 5, 100);
        Assert.Equal(("broken", DeveloperConsole.ColorOf(LogType.Error)), rows[0]);
        Assert.Equal(("careful", DeveloperConsole.ColorOf(LogType.Warning)), rows[1]);
        Assert.Equal(("line 99", DeveloperConsole.ColorOf(LogType.Info)), rows[2]);
        Assert.Equal("line " + (102 - rows.Count), rows[^1].text);
        // Every row lies on the screen, below the top edge.
        foreach (var text in _console.canvas.sceneObject.GetComponentsInChildren<Text>())
        {
            var corners = new Vector3[4];
            ((RectTransform)text.transform).GetWorldCorners(corners);
            Assert.InRange(corners[1].Y, 0, 720);
        }

        _console.Toggle();
        Frames(1);
        Assert.False(_console.canvas.isActiveAndEnabled);
        Assert.Equal(0, QuadBatch.Collect());
    }

    [Fact]
    public void More_rows_are_shown_when_the_screen_grows_while_shown()
    {
        for (var i = 0; i < 100; i++) Log.Info("line " + i);
        Window.SetHeadlessSize(640, 360);
        _console.Toggle();
        Frames(1);
        var small = ShownRows().Count;
        Window.SetHeadlessSize(1280, 720);
        Frames(1);
        // The console stays open across the resize, so the row count has to follow the new height
        // within one frame.
        Assert.True(ShownRows().Count > small, $"{ShownRows().Count} rows at 720 px, {small} at 360 px");
    }

    [Fact]
    public void The_console_draws_above_an_app_canvas_of_any_order()
    {
        var app = new SceneObject("App canvas", new RectTransform());
        var appCanvas = app.AddComponent<Canvas>();
        appCanvas.sortingLayerName = "UI";
        appCanvas.sortingOrder = 30000;
        var image = new SceneObject("App image", new RectTransform());
        image.transform.SetParent(app.transform, false);
        image.AddComponent<Image>().color = new Color(0, 1, 0);
        _console.Toggle();
        Frames(1);
        // Collect has to run first, as it fills the quads read on the next line.
        QuadBatch.Collect();
        // Quads are listed in drawing order. The app image's full green as the first quad means
        // that the console's quads follow and cover it.
        Assert.Equal((byte)255, QuadBatch.lastFrameQuads[0].color.g);
    }

    [Fact]
    public void Closing_keeps_the_typed_input()
    {
        _console.Toggle();
        _console.TypeText("73");
        _console.Close();
        Assert.False(_console.isVisible);
        _console.Toggle();
        Assert.Equal("73", _console.input);
    }

    [Fact]
    public void A_line_logged_on_another_thread_is_kept_after_the_next_frame()
    {
        var worker = new Thread(() => Log.Warning("from a worker"));
        worker.Start();
        // Joining makes sure the line has been logged before the check, so its absence shows that
        // it waits for a frame on the main thread.
        worker.Join();
        Assert.DoesNotContain(new ConsoleLine("from a worker", LogType.Warning), _console.lines);
        Frames(1);
        Assert.Equal(new ConsoleLine("from a worker", LogType.Warning), _console.lines[^1]);
    }
}
