namespace Pavrin.Player.Native;

/// <summary>Reads the arguments of a native call by position.</summary>
static class NativeArgs
{
    /// <exception cref="ArgumentException">The call has no argument at <paramref name="index"/>.</exception>
    public static object? At(object?[] args, int index) =>
        index < args.Length ? args[index] : throw new ArgumentException("argument " + (index + 1) + " is missing");

    /// <summary>The argument as text (null stays null).</summary>
    public static string? Text(object?[] args, int index) => At(args, index) switch
    {
        null => null,
        string s => s,
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var other => other.ToString(),
    };
}
