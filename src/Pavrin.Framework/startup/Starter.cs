// The app's entry component: it sits on the scene's one scene object, installs the long-lived managers
// on that object when it is created, and when it starts runs the startup sequence (one macro of
// commands sharing one StartContext), then hands over to the scripts. Managers and commands join here as
// they are built; the sequence's status never stops the hand-over. Scripts see the class as "Starter".
using Core;
using Engine;
using Framework;
using Pavrin;
using Pavrin.Lua;
using ResUpdate;
using Start;

/// <summary>
/// The entry component. Main thread. Scripts see <see cref="StartApp"/>, the log-viewer switches, the three
/// templates, <see cref="instance"/> and the creation and start steps as <see cref="RunAwake"/> and
/// <see cref="RunStart"/> (the engine's own notifications are not callable from scripts).
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class Starter : ComponentSingleton<Starter>
{
    /// <summary>Preference that is 1 once the user agreed to the privacy terms.</summary>
    public const string IsAgreePrivacyKey = "IsAgreePrivacy";

    /// <summary>Preference that is 1 when the log viewer opens at every start.</summary>
    public const string OpenLogReporterKey = "Open_Log_Reporter";

    /// <summary>The splash screen template, set in the scene.</summary>
    [LuaMember]
    public SceneObject? splash;

    /// <summary>The in-app log viewer template, set in the scene.</summary>
    [LuaMember]
    public SceneObject? logReporter;

    /// <summary>The privacy page template; readable and replaceable by scripts, unused by the startup flow.</summary>
    [LuaMember]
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

    /// <summary>The live Starter, or null.</summary>
    [LuaMember]
    public static new Starter? instance => ComponentSingleton<Starter>.instance;

    protected override void Awake()
    {
        base.Awake();
        RunAwake();
    }

    protected override void Start() => RunStart();

    /// <summary>
    /// The creation steps that follow the singleton registration: the log viewer when the preference asks for
    /// it, the frame rate, and the managers on this scene object. Run once when the component is created;
    /// scripts may run it again, which keeps the managers already there.
    /// </summary>
    [LuaMember]
    public void RunAwake()
    {
        TryStartupLogReporter();
        // A desktop screen does not dim under a running app, so there is nothing to keep awake here.
        Application.targetFrameRate = Config.TargetFrameRate;
        // Creation order of the managers: UILayerManager, Scheduler, AudioManager, VideoManager, LuaManager,
        // NativeManager; the ones not listed here join at their place as they are built.
        sceneObject.GetOrAddComponent<Scheduler>();
        sceneObject.GetOrAddComponent<AudioManager>();
        sceneObject.GetOrAddComponent<LuaManager>();
        sceneObject.GetOrAddComponent<NativeManager>();
        SkeletonFactory.instance.Init(sceneObject);
    }

    /// <summary>The start step: the native bridge's set-up, then <see cref="StartApp"/> (once the privacy terms
    /// are agreed to). Run by the engine in the component's first frame; scripts calling it start another
    /// sequence.</summary>
    [LuaMember]
    public void RunStart()
    {
        var native = NativeManager.instance;
        native?.InitNotifyBridge();
        native?.SetupAudio();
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
    [LuaMember]
    public void StartApp()
    {
        // Until the UI layers exist the splash goes to the scene root.
        if (splash != null) _objectSplash = EngineObject.Instantiate(splash);
        NativeManager.instance?.InitSDK();
        Config.IsInAudit = false;
        var macro = BuildSequence();
        _startContext = new StartContext { splash = _objectSplash };
        _macro = macro;
        macro.completedEvent += OnStartCommandCompleted;
        macro.Start(_startContext);
    }

    /// <summary>The startup groups, in order; each group joins at its place as its commands exist.</summary>
    static MacroCommand BuildSequence()
    {
        var macro = new MacroCommand();
        // 2: the catalogs (beside the configuration files, when that step exists)
        macro.AddParallelCommands([new InitResManagerCommand()]);
        // 4: add-on packages the app now carries itself
        macro.AddComand(new RemoveUnuseAddonPackageData());
        // 9: the script host
        macro.AddComand(new InitManagerCommand());
        return macro;
    }

    void OnStartCommandCompleted(Command command)
    {
        command.completedEvent -= OnStartCommandCompleted;
        if (command != _macro) return;
        _objectLoading = _startContext?.loadingInstance;
        handOverCount++;
        Log.Info("startup sequence ended (" + command.status + "); handing over to the scripts");
        var host = LuaManager.instance;
        if (host == null)
        {
            Log.Error("Starter: there is no LuaManager to hand over to");
            return;
        }
        // The loading screen's resource handle and its progress view come with the splash step; until it runs
        // there is no handle to give and the bar stands at 0.
        if (Config.IsInAudit) host.StartMain(_objectSplash, null, 0);
        else host.StartMain(_objectLoading, null, 0);
    }

    /// <summary>Opens the log viewer when the environment is "test" or the preference asks for it, once.</summary>
    [LuaMember]
    public void TryStartupLogReporter()
    {
        var wanted = Config.Env == "test" || Preferences.GetInt(OpenLogReporterKey) == 1;
        if (!wanted || EngineObject.IsAlive(_objectLogReporter) || logReporter == null) return;
        _objectLogReporter = EngineObject.Instantiate(logReporter);
    }

    /// <summary>Flips the log-viewer preference and saves it; turning it on opens the viewer if none is open.</summary>
    [LuaMember]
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
