/*
 * Runs Lua chunks against a date picker in a real Lua state and checks the values they return. The
 * script surface is set up before the state opens, the picker's scene object is passed in as a
 * global, and the chunks reach the component through its transform.
 */
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The date picker as scripts reach it, in a real Lua state.</summary>
public sealed class DateTimePickerScriptTests : WidgetFixture
{
    readonly LuaState _lua;

    public DateTimePickerScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Scripts_get_the_picker_set_a_date_read_it_back_and_get_a_bad_month_as_an_error_naming_it()
    {
        var picker = DateTimePickerTests.MakePicker(ViewLayer);
        _lua["pickerObject"] = picker.sceneObject;

        var set = _lua.DoStringOrThrow("""
            local picker = Framework.DateTimePicker.Get(pickerObject.transform)
            picker:SetDate(2023, 2, 30)
            return picker.year, picker.month, picker.day, picker.unitDay.sceneObject.name, picker.colorCurve:Evaluate(0.5)
            """);
        // Lua numbers arrive as doubles, hence 2023.0. The curve runs from 0.2 to 1, so 0.5 gives
        // 0.6.
        Assert.Equal<object?>([2023.0, 2.0, 30.0, "Day", 0.6], set.Select(v => v is double d ? Math.Round(d, 5) : v));

        // The day still reads 30 here; six frames let the wheel snap to 28.
        Frames(6);
        var after = _lua.DoStringOrThrow("""
            local picker = Framework.DateTimePicker.Get(pickerObject.transform)
            local ok, message = pcall(function() picker:SetDate(2023, 13, 1) end)
            return picker.day, ok, message
            """);
        Assert.Equal(28.0, after[0]);
        Assert.Equal(false, after[1]);
        Assert.Contains("month 13 is outside 1..12", (string)after[2]!);
        Assert.Same(picker, DateTimePicker.Get(picker.transform));
    }
}
