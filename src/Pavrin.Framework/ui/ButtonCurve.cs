namespace Framework;

/// <summary>
/// A curve of two keys with zero tangents: between the keys it eases from the first value to the second
/// (a + (b − a)·(3u² − 2u³)); before the first key it is the first value, after the last the second.
/// </summary>
public sealed class ButtonCurve
{
    public ButtonCurve(float time0, float value0, float time1, float value1)
    {
        if (!(time1 > time0)) throw new ArgumentException("the second key must come after the first", nameof(time1));
        Time0 = time0;
        Value0 = value0;
        Time1 = time1;
        Value1 = value1;
    }

    public float Time0 { get; }
    public float Value0 { get; }
    public float Time1 { get; }
    public float Value1 { get; }

    public float Evaluate(float time)
    {
        if (time <= Time0) return Value0;
        if (time >= Time1) return Value1;
        var u = (time - Time0) / (Time1 - Time0);
        return Value0 + (Value1 - Value0) * (3 * u * u - 2 * u * u * u);
    }
}
