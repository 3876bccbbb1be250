// The console's own commands: a typed line that begins with "/" is one of them, never a native message
// (those begin with their type number).
using Engine;

namespace Pavrin.Player.DevConsole;

/// <summary>Runs a console command line; main thread.</summary>
public static class ConsoleCommands
{
    /// <summary>The commands, for the line that an unknown one logs.</summary>
    public const string Help = "/physics [on|off]: the physics debug view (colliders and contacts)";

    /// <summary>Runs <paramref name="line"/> when it is a command ("/…"): true. False for anything else.</summary>
    public static bool TryRun(string line)
    {
        if (!line.StartsWith('/')) return false;
        var words = line[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var name = words.Length > 0 ? words[0] : "";
        switch (name)
        {
            case "physics" when words.Length == 1:
                SetPhysicsView(!Physics2D.debugView);
                break;
            case "physics" when words.Length == 2 && words[1] is "on" or "off":
                SetPhysicsView(words[1] == "on");
                break;
            default:
                Log.Warning("console: unknown command \"" + line + "\"; the commands: " + Help);
                break;
        }
        return true;
    }

    static void SetPhysicsView(bool on)
    {
        Physics2D.debugView = on;
        Log.Info("console: physics debug view " + (on ? "on" : "off"));
    }
}
