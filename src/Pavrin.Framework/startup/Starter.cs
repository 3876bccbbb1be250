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
    PavResource? _resourceLoading;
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
        // Before anything of this run writes: what a killed or disk-full earlier run left half written.
        LeftoverFiles.RemoveOnce();
        RunAwake();
    }

    protected override void Start() => RunStart();

    /// <summary>
    /// The creation steps that follow the singleton registration: the log viewer when the preference asks for
    /// it, the frame rate, the managers on this scene object and the camera fitting. Run once when the component is created;
    /// scripts may run it again, which keeps the managers already there.
    /// </summary>
    [LuaMember]
    public void RunAwake()
    {
        TryStartupLogReporter();
        // A desktop screen does not dim under a running app, so there is nothing to keep awake here.
        Application.targetFrameRate = Config.TargetFrameRate;
        // Creation order of the managers: UILayerManager, Scheduler, AudioManager, VideoManager, LuaManager,
        // NativeManager.
        sceneObject.GetOrAddComponent<UILayerManager>();
        sceneObject.GetOrAddComponent<Scheduler>();
        sceneObject.GetOrAddComponent<AudioManager>();
        sceneObject.GetOrAddComponent<VideoManager>();
        sceneObject.GetOrAddComponent<LuaManager>();
        sceneObject.GetOrAddComponent<NativeManager>();
        SkeletonFactory.instance.Init(sceneObject);
        FitCamera();
    }

    /// <summary>
    /// Fits the main camera so that the 1280 × 720 design, at <see cref="Config.UnitPerPixel"/> world units per
    /// pixel, fits the screen (by its height when wider than 16:9, else by its width), records the screen and
    /// the preferred area in <see cref="ScreenUtil"/> and fits the UI root to the screen.
    /// </summary>
    void FitCamera()
    {
        var ui = UILayerManager.instance;
        var cam = Camera.main;
        // Camera.main falls back to any enabled camera, and the UI camera is always there: it is not the
        // scene's main camera.
        if (cam != null && ui != null && ReferenceEquals(cam, ui.camera)) cam = null;
        var a = cam != null ? cam.aspect : (float)Window.Width / Window.Height;
        var c = Math.Clamp(a, Config.MinAspect, Config.MaxAspect);
        if (cam != null)
        {
            cam.orthographic = true;
            cam.orthographicSize = a > 1.7777778f
                ? Config.UnitPerPixel * 0.5f * 720
                : 1280 / a * (Config.UnitPerPixel * 0.5f);
            var h = cam.orthographicSize;
            var corner = cam.WorldToScreenPoint(new System.Numerics.Vector3(c * h, h, 0));
            ScreenUtil.PreferWidth = corner.X;
            ScreenUtil.PreferHeight = corner.Y;
        }
        else Log.Error("Starter: the scene has no main camera; it is not fitted and the preferred area is not recorded");
        ScreenUtil.Width = Window.Width;
        ScreenUtil.Height = Window.Height;
        ScreenUtil.PreferAspect = c;
        ui?.SetPreferResolution(Config.MinAspect, Config.MaxAspect);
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
        ShowPrivacyView();
    }

    /// <summary>Asks the native side for its privacy page and waits for its agreement message
    /// (<see cref="NativeMessageType.PrivacyAgree"/>); nothing of the startup runs meanwhile. Declining is the
    /// native side's affair and sends nothing.</summary>
    void ShowPrivacyView()
    {
        var native = NativeManager.instance;
        if (native == null)
        {
            // Without the bridge no agreement can ever arrive; the app would wait for ever.
            Log.Error("Starter: there is no NativeManager to ask for the privacy page; the app does not start");
            return;
        }
        native.AddHostListener(NativeMessageType.PrivacyAgree, (Action)OnPrivacyAgree, this);
        native.SendOpenPrivacy();
    }

    /// <summary>The agreement: the listener goes (a later message starts nothing), the preference is saved at
    /// once, so that a failure during startup does not ask again at the next start, then
    /// <see cref="StartApp"/>.</summary>
    void OnPrivacyAgree()
    {
        // A new delegate of the same method on this Starter equals the one registered.
        NativeManager.instance?.RemoveHostListener(NativeMessageType.PrivacyAgree, (Action)OnPrivacyAgree, this);
        Preferences.SetInt(IsAgreePrivacyKey, 1);
        Preferences.Save();
        StartApp();
    }

    /// <summary>Builds and starts a new startup sequence with a new context; ends in a hand-over.</summary>
    [LuaMember]
    public void StartApp()
    {
        ShowSplash();
        NativeManager.instance?.InitSDK();
        Config.IsInAudit = false;
        var macro = BuildSequence();
        _startContext = new StartContext { splash = _objectSplash };
        _macro = macro;
        macro.completedEvent += OnStartCommandCompleted;
        macro.Start(_startContext);
    }

    /// <summary>Puts a new splash instance on the View layer with its picture "Image" as high as the layer,
    /// in its own proportions.</summary>
    void ShowSplash()
    {
        if (splash == null) return;
        var ui = UILayerManager.instance;
        _objectSplash = EngineObject.Instantiate(splash);
        var layerHeight = ui?.height ?? 0;
        if (_objectSplash.transform.Find("Image") is RectTransform image && image.rect.height > 0)
        {
            var size = image.rect.size;
            image.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X / size.Y * layerHeight);
            image.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, layerHeight);
        }
        else Log.Error("Starter: the splash has no child \"Image\" with a height; its picture is not sized");
        if (ui != null) ui.GetLayer(UILayerName.View).AddChild(_objectSplash.transform, false);
        else Log.Error("Starter: there is no UILayerManager; the splash stays at the scene root");
    }

    /// <summary>The nine startup groups, in order, with fresh commands; the app-version check and the resource
    /// update (6 and 7) are left out in development mode.</summary>
    static MacroCommand BuildSequence()
    {
        var macro = new MacroCommand();
        // 1: the package's and the data folder's version files, the versioned folders
        macro.AddComand(new InitLocalVersionCommand());
        // 2: the catalogs beside the configuration files (started last to first: the configuration first)
        macro.AddParallelCommands([new InitResManagerCommand(), new InitConfigCommand()]);
        // 3: the loading screen in place of the splash
        macro.AddComand(new ShowSplashCommand());
        // 4: add-on packages the app now carries itself
        macro.AddComand(new RemoveUnuseAddonPackageData());
        // 5: the configuration server's overrides
        macro.AddComand(new global::Pavrin.Scripts.Start.InitConfigFromServer());
        if (!Config.IsDevMode)
        {
            // 6: the latest version file
            macro.AddComand(new CheckVersionCommand());
            // 7: the resource update
            macro.AddComand(new UpdateResVersionCommand());
        }
        // 8: the loading animation's end
        macro.AddComand(new WaitForSplashAnimEndCommand { delayFrame = 60 });
        // 9: the script host
        macro.AddComand(new InitManagerCommand());
        return macro;
    }

    void OnStartCommandCompleted(Command command)
    {
        command.completedEvent -= OnStartCommandCompleted;
        if (command != _macro) return;
        _objectLoading = _startContext?.loadingInstance;
        _resourceLoading = _startContext?.loadingResource;
        handOverCount++;
        Log.Info("startup sequence ended (" + command.status + "); handing over to the scripts");
        var host = LuaManager.instance;
        if (host == null)
        {
            Log.Error("Starter: there is no LuaManager to hand over to");
            return;
        }
        // From here on the scripts own the loading screen and its handle (retained once by the splash step).
        if (Config.IsInAudit) host.StartMain(_objectSplash, _resourceLoading, 0);
        else host.StartMain(_objectLoading, _resourceLoading, _startContext?.loadingView?._percent ?? 0);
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
