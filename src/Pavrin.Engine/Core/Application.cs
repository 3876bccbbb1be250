namespace Engine;

/// <summary>Facts of the running app (of the engine context): its three folders, the target frame rate, focus and quit.</summary>
[ScriptVisible]
public static class Application
{
    static State S => EngineContext.current.application;

    /// <summary>The run's facts of one engine context.</summary>
    internal sealed class State
    {
        public int targetFrameRate = 60;
        public bool isFocused = true, isQuitting;
    }

    /// <summary>The writable data folder (preferences, caches, downloads).</summary>
    [ScriptMember]
    public static string dataFolder => AppFolders.Data;

    /// <summary>The read-only package folder (the app as shipped).</summary>
    [ScriptMember]
    public static string packageFolder => AppFolders.Package;

    /// <summary>The engine data folder (the scene file and the built-in resources).</summary>
    [ScriptMember]
    public static string engineDataFolder => AppFolders.EngineData;

    /// <summary>Frames per second the loop aims at; 0 or less runs as fast as it can.</summary>
    [ScriptMember]
    public static int targetFrameRate
    {
        get => S.targetFrameRate;
        set
        {
            S.targetFrameRate = value;
            Window.SetTargetFrameRate(value);
        }
    }

    /// <summary>True while the window has input focus (always true headless).</summary>
    [ScriptMember]
    public static bool isFocused { get => S.isFocused; internal set => S.isFocused = value; }

    /// <summary>True when the platform presents nothing (no window).</summary>
    [ScriptMember]
    public static bool isHeadless => Platform.current.isHeadless;

    [ScriptMember]
    public static bool is64BitProcess => Environment.Is64BitProcess;

    /// <summary>Set once <see cref="Quit"/> was asked; the loop ends after the current frame.</summary>
    public static bool isQuitting { get => S.isQuitting; private set => S.isQuitting = value; }

    /// <summary>Asks the loop to end after the current frame (quit notifications follow).</summary>
    [ScriptMember]
    public static void Quit() => isQuitting = true;

}
