using System.Numerics;
using System.Text;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The date picker from a template on the View layer, its wheels dragged with the simulated mouse
/// through the event system, on the manual clock (1/30 s per frame). A wheel is 150 units high with cells
/// of 50 and a gap of 10: steps of 60, eight cells, the centre passes on at half a step.</summary>
public sealed class DateTimePickerTests : WidgetFixture
{
    const float Step = 60;

    const string Template = """
    {
      "name": "Picker",
      "rect": { "sizeDelta": [600, 150] },
      "components": [{
        "type": "Framework.DateTimePicker",
        "fields": {
          "unitYear": { "ref": "Year" }, "unitMonth": { "ref": "Month" }, "unitDay": { "ref": "Day" },
          "colorCurve": { "keys": [[0, 0.2], [1, 1]] }, "scaleCurve": { "keys": [[0, 1], [1, 1]] }
        }
      }],
      "children": [WHEEL_Year, WHEEL_Month, WHEEL_Day]
    }
    """;

    static string Wheel(string name, float x, string desc) => $$"""
    {
      "name": "{{name}}",
      "rect": { "anchoredPosition": [{{x}}, 0], "sizeDelta": [100, 150] },
      "components": [
        { "type": "Engine.Image", "fields": { "color": [1, 1, 1, 0] } },
        { "type": "Framework.DateTimeUnit", "fields": { "itemType": "{{name}}", "spacing": 10, "desc": "{{desc}}" } }
      ],
      "children": [{
        "name": "Cell",
        "rect": { "sizeDelta": [100, 50] },
        "components": [{ "type": "Engine.Text", "fields": { "text": "0", "color": [1, 1, 1, 0.8] } }]
      }]
    }
    """;

    /// <summary>A copy of the picker template under <paramref name="parent"/>.</summary>
    internal static DateTimePicker MakePicker(Transform parent)
    {
        var json = Template.Replace("WHEEL_Year", Wheel("Year", -200, "年"))
            .Replace("WHEEL_Month", Wheel("Month", 0, "月")).Replace("WHEEL_Day", Wheel("Day", 200, "日"));
        return new ObjectTemplate("Picker", Encoding.UTF8.GetBytes(json)).Instantiate(parent).GetComponent<DateTimePicker>()!;
    }

    readonly DateTimePicker _picker;
    readonly List<string> _reports = new();

    public DateTimePickerTests()
    {
        _picker = MakePicker(ViewLayer);
        foreach (var (unit, name) in new[] { (_picker.unitYear!, "year"), (_picker.unitMonth!, "month"), (_picker.unitDay!, "day") })
            unit.eventValueChenged += v => _reports.Add(name + " " + v);
    }

    (int, int, int) Date => (_picker.year, _picker.month, _picker.day);

    static string[] Texts(DateTimeUnit unit) => unit.grids.Select(g => g.text.text).ToArray();

    static DateTimeGrid[] Column(DateTimeUnit unit) => unit.grids.ToArray();

    DateTimeUnit Unit(string name) => name switch
    {
        "Year" => _picker.unitYear!,
        "Month" => _picker.unitMonth!,
        _ => _picker.unitDay!,
    };

    /// <summary>Drags a wheel vertically by <paramref name="dy"/> pixels (up positive) in steps of at most
    /// 25, then lets the snap finish.</summary>
    void DragWheel(DateTimeUnit unit, float dy, Action? eachFrame = null, int? steps = null)
    {
        Drag(ScreenPoint(unit.transform), new Vector2(0, dy), steps ?? Math.Max(1, (int)MathF.Ceiling(MathF.Abs(dy) / 25)), eachFrame);
        Frames(6);
    }

    [Fact]
    public void Built_from_its_template_each_wheel_holds_eight_recycled_cells_fading_from_the_middle()
    {
        _picker.SetDate(2023, 6, 15);
        Frames(2);

        var year = _picker.unitYear!;
        Assert.Equal(["2019年", "2020年", "2021年", "2022年", "2023年", "2024年", "2025年", "2026年"], Texts(year));
        Assert.Equal([240f, 180, 120, 60, 0, -60, -120, -180], Column(year).Select(g => g.y));
        Assert.Equal("2023年", year.centerGrid!.text.text);
        Assert.Equal(["6月", "15日"], new[] { _picker.unitMonth!.centerGrid!.text.text, _picker.unitDay!.centerGrid!.text.text });
        // The template cell is hidden; the copies are the wheel's other children.
        Assert.False(year.transform.GetChild(0).sceneObject.activeSelf);
        Assert.Equal(9, year.transform.childCount);
        // Opacity: the template's 0.8 × the curve at closeness 1 − |y| / 150 (0.2 at the edge and beyond).
        var alphas = Column(year).Select(g => g.text.color.a).ToArray();
        float[] expected = [0.16f, 0.16f, 0.8f * (0.2f + 0.8f * 0.2f), 0.8f * (0.2f + 0.8f * 0.6f), 0.8f, 0.8f * (0.2f + 0.8f * 0.6f), 0.8f * (0.2f + 0.8f * 0.2f), 0.16f];
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], alphas[i], 4);
        Assert.Empty(_reports);
    }

    public static TheoryData<string, int, int, int, float, int, int, int> Drags => new()
    {
        // wheel, start date, pointer movement (up positive), the date after the snap
        { "Year", 2023, 6, 15, 50, 2024, 6, 15 },
        { "Year", 2023, 6, 15, -50, 2022, 6, 15 },
        { "Year", 2023, 6, 15, 110, 2025, 6, 15 },
        { "Month", 2023, 12, 1, 50, 2023, 1, 1 },     // wraps 12 → 1
        { "Month", 2023, 1, 1, -50, 2023, 12, 1 },    // wraps 1 → 12
        { "Day", 2023, 1, 31, 50, 2023, 1, 1 },       // wraps 31 → 1
        { "Day", 2023, 1, 1, -50, 2023, 1, 31 },      // wraps 1 → 31
        { "Month", 2023, 3, 31, 50, 2023, 4, 30 },    // April has 30 days: the day follows
        { "Month", 2023, 3, 31, -50, 2023, 2, 28 },
        { "Year", 2024, 2, 29, 50, 2025, 2, 28 },     // out of a leap year
        { "Year", 2023, 2, 28, -50, 2022, 2, 28 },
        { "Day", 2023, 2, 28, 50, 2023, 2, 28 },      // past the month's last day: back to it
        { "Day", 2023, 2, 1, -50, 2023, 2, 28 },      // 1 → 31, beyond February: the search goes up to 28
        { "Month", 2023, 6, 15, 10, 2023, 6, 15 },    // less than half a step: back to the same month
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_the_wheel_and_the_snap_reports_the_new_value_into_the_date(
        string wheel, int y, int m, int d, float dy, int ey, int em, int ed)
    {
        _picker.SetDate(y, m, d);
        Frames(6);
        _reports.Clear();

        var unit = Unit(wheel);
        DragWheel(unit, dy);

        Assert.Equal((ey, em, ed), Date);
        foreach (var u in new[] { _picker.unitYear!, _picker.unitMonth!, _picker.unitDay! })
        {
            Assert.Equal(0, u.centerGrid!.y, 3);
            Assert.False(u.isSnapping);
        }
        Assert.Equal(ed, _picker.unitDay!.currentValue);
        Assert.Equal((ey, em, ed), (_picker.unitYear!.centerGrid!.value, _picker.unitMonth!.centerGrid!.value, _picker.unitDay.centerGrid!.value));
    }

    // A flick: the pointer moves far in one event, or back and forth; the column must stay whole.
    [Theory]
    [InlineData(1000f, 1)]
    [InlineData(-1000f, 1)]
    [InlineData(400f, 2)]
    public void A_fast_drag_keeps_the_column_of_cells_whole_and_evenly_spaced(float dy, int steps)
    {
        _picker.SetDate(2023, 6, 15);
        Frames(6);
        var month = _picker.unitMonth!;
        DragWheel(month, dy, steps: steps);
        DragWheel(month, -dy / 2, steps: 1);

        var column = Column(month);
        for (var i = 1; i < column.Length; i++)
        {
            Assert.Equal(column[i - 1].y - 60, column[i].y, 2);
            Assert.Equal(column[i - 1].value % 12 + 1, column[i].value);
        }
        Assert.Equal(0, month.centerGrid!.y, 3);
        Assert.Equal(month.centerGrid.value, _picker.month);
    }

    public static TheoryData<int, float, int, string> Ends => new()
    {
        // start year, pointer movement, steps, the empty neighbour's side
        { 9999, 200, 8, "below" },
        { 9999, 400, 1, "below" },     // one long jump of the pointer in a single frame
        { 9998, 200, 1, "below" },     // would carry the centre over 9999 in one move
        { 1, -200, 8, "above" },
        { 1, -400, 1, "above" },
        { 2, -200, 1, "above" },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_year_wheel_stops_at_9999_and_at_1_with_an_empty_cell_beyond(int start, float dy, int steps, string side)
    {
        _picker.SetDate(start, 6, 15);
        Frames(6);
        var unit = _picker.unitYear!;

        DragWheel(unit, dy, steps: steps);

        var end = side == "below" ? 9999 : 1;
        Assert.Equal(end, _picker.year);
        Assert.Equal(end, unit.centerGrid!.value);
        var column = Column(unit).ToList();
        var centre = column.IndexOf(unit.centerGrid);
        Assert.Equal("", column[side == "below" ? centre + 1 : centre - 1].text.text);
        Assert.Equal(0, unit.centerGrid.y, 3);
    }

    [Fact]
    public void Dragging_on_beyond_the_end_is_held_at_half_the_container_past_the_middle()
    {
        _picker.SetDate(9999, 6, 15);
        Frames(6);
        var unit = _picker.unitYear!;
        var seen = new List<float>();

        // 20 pixels a frame, up: the centre stops moving once it is above 150, half the container.
        Drag(ScreenPoint(unit.transform), new Vector2(0, 400), 20, () => seen.Add(unit.centerGrid!.y));

        Assert.Equal(9999, unit.centerGrid!.value);
        Assert.Equal(160, seen.Max());
        Frames(6);
        Assert.Equal(0, unit.centerGrid.y, 3);
        Assert.Equal(9999, _picker.year);
    }

    [Fact]
    public void SetDate_on_February_30_limits_the_day_wheel_and_the_snap_ends_on_28()
    {
        _picker.SetDate(2023, 2, 30);

        Assert.Equal((1, 28), (_picker.unitDay!.limitMinValue, _picker.unitDay.limitMaxValue));
        Assert.Equal(28, _picker.unitDay.centerGrid!.value);
        Assert.Equal(2 * Step, _picker.unitDay.centerGrid.y, 3);   // moved up from 30 to 28, not yet snapped
        Assert.Equal(30, _picker.day);
        Assert.Contains(("28", LogType.Info), logged);

        Frames(6);

        Assert.Equal((2023, 2, 28), Date);
        Assert.Equal(["day 28"], _reports);
        Assert.Equal(0, _picker.unitDay.centerGrid.y, 3);
    }

    [Fact]
    public void Setting_a_wheel_to_the_value_it_holds_reports_nothing()
    {
        _picker.SetDate(2023, 6, 15);
        Frames(6);
        _picker.SetDate(2023, 6, 15);
        _picker.SetDate(2024, 7, 16);   // a new date set by the caller is not reported back either
        Frames(6);

        Assert.Empty(_reports);
        Assert.Equal((2024, 7, 16), Date);
        Assert.Equal("2024年", _picker.unitYear!.centerGrid!.text.text);
    }

    [Fact]
    public void A_drag_that_ends_with_the_new_centre_exactly_in_the_middle_reports_it_at_once()
    {
        _picker.SetDate(2023, 6, 15);
        Frames(6);
        var unit = _picker.unitMonth!;

        Drag(ScreenPoint(unit.transform), new Vector2(0, Step), 3);

        Assert.Equal(0, unit.centerGrid!.y, 5);
        Assert.False(unit.isSnapping);
        Assert.Equal(["month 7"], _reports);
        Assert.Equal((2023, 7, 15), Date);
    }

    [Fact]
    public void A_drag_during_a_snap_stops_it_unreported_and_its_own_end_snaps_and_reports()
    {
        _picker.SetDate(2023, 2, 30);   // the day wheel starts snapping from 30 to 28
        var unit = _picker.unitDay!;
        var from = ScreenPoint(unit.transform);
        Input.Simulated.MoveMouse(from);
        Input.Simulated.PressButton(0);
        Frames(1);
        Input.Simulated.MoveMouse(from + new Vector2(0, -20));
        Frames(1);
        var held = unit.centerGrid!.y;
        Frames(4);                      // the snap would have ended by now

        Assert.False(unit.isSnapping);
        Assert.Equal(held, unit.centerGrid!.y);
        Assert.Empty(_reports);

        Input.Simulated.ReleaseButton(0);
        Frames(6);
        Assert.Single(_reports);
        Assert.InRange(_picker.day, 1, 28);
        Assert.Equal(_picker.day, unit.centerGrid!.value);
    }

    public static TheoryData<int, int, int, string> BadDates => new()
    {
        { 0, 6, 15, "year" },
        { 10000, 6, 15, "year" },
        { 2023, 0, 15, "month" },
        { 2023, 13, 15, "month" },
        { 2023, 6, 0, "day" },
        { 2023, 6, 32, "day" },
    };

    [Theory]
    [MemberData(nameof(BadDates))]
    public void SetDate_outside_the_calendar_is_an_argument_error_naming_the_value_and_keeps_the_date(int y, int m, int d, string name)
    {
        _picker.SetDate(2023, 6, 15);
        Frames(6);
        var texts = new[] { _picker.unitYear!, _picker.unitMonth!, _picker.unitDay! }.Select(Texts).ToArray();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _picker.SetDate(y, m, d));

        var value = name switch { "year" => y, "month" => m, _ => d };
        Assert.Equal(name, e.ParamName);
        Assert.Equal(value, e.ActualValue);
        Assert.Contains(name + " " + value, e.Message);
        Assert.Equal((2023, 6, 15), Date);
        Assert.Equal(texts, new[] { _picker.unitYear!, _picker.unitMonth!, _picker.unitDay! }.Select(Texts).ToArray());
        Assert.Equal((1, 30), (_picker.unitDay!.limitMinValue, _picker.unitDay.limitMaxValue));
    }
}
