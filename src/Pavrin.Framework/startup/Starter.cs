// The app's entry component: it sits on the scene's one scene object, installs the long-lived managers
// on that object when it is created, and when it starts runs the startup sequence (one macro of
// commands sharing one StartContext), then hands over to the scripts. Managers and commands join here as
// they are built; the sequence's status never stops the hand-over.
using Core;
using Engine;
using Framework;
using Start;

public sealed class Starter : ComponentSingleton<Starter>
{
    /// <summary>Preference that is 1 once the user agreed to the privacy terms.</summary>
    public const string IsAgreePrivacyKey = "IsAgreePrivacy";

    /// <summary>Preference that is 1 when the log viewer opens at every start.</summary>
    public const string OpenLogReporterKey = "Open_Log_Reporter";

    /// <summary>The splash screen template, set in the scene.</summary>
    public SceneObject? splash;

    /// <summary>The in-app log viewer template, set in the scene.</summary>
    public SceneObject? logReporter;

    /// <summary>The privacy page template; readable and replaceable by scripts, unused by the startup flow.</summary>
    public SceneObject? privacyView;

    SceneObject? _objectSplash;
    SceneObject? _objectLogReporter;
    SceneObject? _objectLoading;
    StartContext? _startContext;
    MacroCommand? _macro;

    /// <summary>How many times the sequence has handed over to the scripts in this run.</summary>
    public int handOverCount { get; private set; }

    /// <summary>The context of the running (or last) sequence.</summary>
    public StartContext? startContext => _startContext;

    protected override void Awake()
    {
        base.Awake();
        TryStartupLogReporter();
        // A desktop screen does not dim under a running app, so there is nothing to keep awake here.
        Application.targetFrameRate = Config.TargetFrameRate;
        sceneObject.AddComponent<Scheduler>();
    }

    protected override void Start()
    {
        if (Preferences.GetInt(IsAgreePrivacyKey) != 0)
        {
            StartApp();
            return;
        }
        // The consent page is not part of this host yet; starting without it keeps the app usable.
        Log.Warning("privacy consent page not available on this host; starting the app");
        StartApp();
    }

    /// <summary>Builds and starts a new startup sequence with a new context; ends in a hand-over.</summary>
    public void StartApp()
    {
        // Until the UI layers exist the splash goes to the scene root.
        if (splash != null) _objectSplash = EngineObject.Instantiate(splash);
        Config.IsInAudit = false;
        var macro = BuildSequence();
        _startContext = new StartContext { splash = _objectSplash };
        _macro = macro;
        macro.completedEvent += OnStartCommandCompleted;
        macro.Start(_startContext);
    }

    /// <summary>The startup groups, in order; each group joins as its commands exist.</summary>
    static MacroCommand BuildSequence() => new();

    void OnStartCommandCompleted(Command command)
    {
        command.completedEvent -= OnStartCommandCompleted;
        if (command != _macro) return;
        _objectLoading = _startContext?.loadingInstance;
        handOverCount++;
        Log.Info("startup sequence ended (" + command.status + "); handing over to the scripts");
    }

    /// <summary>Opens the log viewer when the environment is "test" or the preference asks for it, once.</summary>
    public void TryStartupLogReporter()
    {
        var wanted = Config.Env == "test" || Preferences.GetInt(OpenLogReporterKey) == 1;
        if (!wanted || EngineObject.IsAlive(_objectLogReporter) || logReporter == null) return;
        _objectLogReporter = EngineObject.Instantiate(logReporter);
    }

    /// <summary>Flips the log-viewer preference and saves it; turning it on opens the viewer if none is open.</summary>
    public void ToggleLogReporterOpenState()
    {
        if (Preferences.GetInt(OpenLogReporterKey) == 1)
        {
            Preferences.SetInt(OpenLogReporterKey, 0);
            Preferences.Save();
            return;
        }
        Preferences.SetInt(OpenLogReporterKey, 1);
        Preferences.Save();
        if (!EngineObject.IsAlive(_objectLogReporter) && logReporter != null)
            _objectLogReporter = EngineObject.Instantiate(logReporter);
    }
}
