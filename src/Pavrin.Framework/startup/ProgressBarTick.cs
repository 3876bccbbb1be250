using System.Globalization;
using Engine;

namespace ResUpdate;

/// <summary>The bar animation that the loading view and its download panel share: at most
/// <see cref="SplashLoadingView.AddPercentPerFrame"/> a frame towards the target, never backwards.</summary>
internal static class ProgressBarTick
{
    /// <summary>Moves <paramref name="percent"/> one step towards <paramref name="toPercent"/>; false (and no
    /// change) when it has already reached or passed it.</summary>
    public static bool Step(ref float percent, float toPercent, float addPerFrame)
    {
        if (percent >= toPercent || float.IsNaN(toPercent)) return false;
        percent = MathF.Min(percent + addPerFrame, toPercent);
        return true;
    }

    /// <summary>The fill amount and the label "N%", N the whole percent below <paramref name="percent"/>.</summary>
    public static void Show(Image? fill, Text? label, float percent)
    {
        if (fill != null) fill.fillAmount = percent;
        if (label != null) label.text = Label(percent);
    }

    /// <summary>"52%" for 0.52 (whose float is 0.5200000…), "53%" for 0.54 (0.5399999…): the floor is taken
    /// of the single-precision product.</summary>
    public static string Label(float percent)
    {
        float scaled = percent * 100f;
        return ((int)MathF.Floor(scaled)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
