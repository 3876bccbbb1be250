// The date picker: three wheels (year, month, day) set on its template, kept consistent with the
// Gregorian calendar: the day wheel is limited to the days of the chosen month, so moving from March 31 to
// April ends on the 30th.
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// A three-wheel date selector built from an object template. Creating it hands the curves to the wheels,
/// listens to their changes and builds them. The date (<see cref="year"/>, <see cref="month"/>,
/// <see cref="day"/>) follows the wheels' reports, which come at the end of each snap, and
/// <see cref="SetDate"/>. Main thread.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class DateTimePicker : Component
{
    [LuaMember] public DateTimeUnit? unitYear;
    [LuaMember] public DateTimeUnit? unitMonth;
    [LuaMember] public DateTimeUnit? unitDay;
    [LuaMember] public ValueCurve? scaleCurve;
    [LuaMember] public ValueCurve? colorCurve;
    [LuaMember] public int year;
    [LuaMember] public int month;
    [LuaMember] public int day;

    /// <summary>The picker on <paramref name="transform"/>'s object, added first when there is none.</summary>
    [LuaMember]
    public static DateTimePicker Get(Transform transform) => transform.sceneObject.GetOrAddComponent<DateTimePicker>();

    protected override void Awake()
    {
        Hook(unitYear, OnYearChanged);
        Hook(unitMonth, OnMonthChanged);
        Hook(unitDay, OnDayChanged);
        unitYear?.Init();
        unitMonth?.Init();
        unitDay?.Init();
    }

    void Hook(DateTimeUnit? unit, Action<int> handler)
    {
        if (unit == null) return;
        unit.scaleCurve = scaleCurve;
        unit.colorCurve = colorCurve;
        unit.eventValueChenged += handler;
    }

    /// <summary>
    /// Shows the date. A day beyond the month's last (February 30) ends on the last day once the day wheel
    /// has snapped, reported back into <see cref="day"/>. A year outside 1..9999, a month outside 1..12 or a
    /// day outside 1..31 is an <see cref="ArgumentOutOfRangeException"/> naming the value, and the picker
    /// keeps the date it had.
    /// </summary>
    [LuaMember]
    public void SetDate(int year, int month, int day)
    {
        var days = DaysIn(year, month);
        if (day < DateTimeUnit.MinDay || day > DateTimeUnit.MaxDay)
            throw new ArgumentOutOfRangeException(nameof(day), day, "day " + day + " is outside 1..31");
        this.year = year;
        this.month = month;
        this.day = day;
        unitYear?.ResetCurrentValue(year);
        unitMonth?.ResetCurrentValue(month);
        unitDay?.SetLimitRange(1, days);
        unitDay?.ResetCurrentValue(day);
    }

    static int DaysIn(int year, int month)
    {
        if (year < DateTimeUnit.MinYear || year > DateTimeUnit.MaxYear)
            throw new ArgumentOutOfRangeException(nameof(year), year, "year " + year + " is outside 1..9999");
        if (month < DateTimeUnit.MinMonth || month > DateTimeUnit.MaxMonth)
            throw new ArgumentOutOfRangeException(nameof(month), month, "month " + month + " is outside 1..12");
        return DateTime.DaysInMonth(year, month);
    }

    void OnYearChanged(int y)
    {
        year = y;
        unitDay?.SetLimitRange(1, DaysIn(y, month));
        unitDay?.ResetCurrentValue(day);
    }

    void OnMonthChanged(int m)
    {
        month = m;
        unitDay?.SetLimitRange(1, DaysIn(year, m));
        unitDay?.ResetCurrentValue(day);
    }

    void OnDayChanged(int d) => day = d;

    protected override void OnDestroy()
    {
        if (unitYear != null) unitYear.eventValueChenged -= OnYearChanged;
        if (unitMonth != null) unitMonth.eventValueChenged -= OnMonthChanged;
        if (unitDay != null) unitDay.eventValueChenged -= OnDayChanged;
    }
}
