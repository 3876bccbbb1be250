namespace Pavrin.Player.AppTests;

/// <summary>One test of an app: its file (relative to the source tree, "/" separated) and its name in the
/// table the file returns; <see cref="window"/> when the file asks for a window.</summary>
internal sealed record TestCase(string file, string name, bool window)
{
    public string fullName => file + ": " + name;
}
