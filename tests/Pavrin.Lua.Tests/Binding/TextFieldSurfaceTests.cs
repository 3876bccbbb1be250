/*
 * Drives a text field from a Lua script, using simulated input and an engine loop stepped by hand.
 * The first test builds the field inside the returned Lua function, then alternates input with
 * loop steps, so that a global `log` holds the events in order. The second passes a host-made
 * field into Lua and checks the nullable caret colour from both sides.
 */
using Engine;

namespace Pavrin.Lua.Tests.Binding;

/// <summary>A text field built and driven from a script: its events reach plain Lua functions with the text,
/// and the simulated keyboard and character input type into it.</summary>
public sealed class TextFieldSurfaceTests : LuaFixture
{
    [Fact]
    public void ScriptsHearValueChangesAndTheEndOfTheEdit()
    {
        var loop = new EngineLoop(new ManualClock(1 / 30.0), LoopOptions.Deterministic);
        // Only builds the function; nothing in its body runs until CallOrThrow. `log` and `field`
        // are globals so that the later chunks can reach them.
        using var start = (LuaFunction)Eval(@"
            log = {}
            return function()
                local go = Engine.SceneObject('Field', Engine.RectTransform())
                local label = Engine.SceneObject('Text', Engine.RectTransform())
                label.transform:SetParent(go.transform, false)
                field = go:AddComponent(Engine.TextField)
                field.textComponent = label:AddComponent(Engine.Text)
                field.characterLimit = 4
                field.contentType = Engine.TextField.ContentType.IntegerNumber
                field.onValueChanged:AddListener(function(text) log[#log + 1] = 'changed ' .. text end)
                field.onEndEdit:AddListener(function(text) log[#log + 1] = 'ended ' .. text end)
                field:ActivateInputField()
                Engine.Input.Simulated.Type('12a345')
            end")!;
        start.CallOrThrow();
        loop.Step();
        Eval("Engine.Input.Simulated.Tap(Engine.KeyCode.Return)");
        loop.Step();

        // Typing 12a345 gives 1234: the letter is refused by the integer content type and the 5 by
        // the limit of 4. One change event covers the whole batch, and Return ends the edit and
        // the focus.
        Assert.Equal(["changed 1234", "ended 1234", false, 0.0],
            Lua.DoStringOrThrow("return log[1], log[2], field.isFocused, Engine.TouchScreenKeyboard.height"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheCaretColourIsSetAndClearedFromScripts()
    {
        var field = new SceneObject("Field", new RectTransform()).AddComponent<TextField>();
        using var f = (LuaFunction)Eval("return function(field) field.caretColor = Color(1, 0.5, 0, 1) " +
            "local set = field.caretColor.g field.caretColor = nil return set, field.caretColor == nil end")!;

        Assert.Equal([0.5, true], f.CallOrThrow(field));
        Assert.Null(field.caretColor);
    }
}
