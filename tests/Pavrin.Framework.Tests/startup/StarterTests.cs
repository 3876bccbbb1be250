/*
 * Tests the Starter from its creation to the hand-over to the Lua function Main, in a package
 * whose catalogs are empty. The constructor stores the agreement and writes a main script that
 * records the arguments of its calls in a Lua table. A test creates the Starter, mostly steps
 * frames until handOverCount reaches the wanted total, and then reads the table back through the
 * Lua state. Other tests cover the managers installed at creation, repeated starts, the members
 * scripts can reach, leftover files and the log viewer.
 */
using Core;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.startup;

public sealed class StarterTests : FolderFixture
{
    // The built-in main script of the test package: it records every hand-over it receives.
    const string MainScript = """
        handOvers = handOvers or {}
        function Main(splash, resource, percent)
            handOvers[#handOvers + 1] = (splash and splash.name or 'nil') .. '|' .. tostring(resource) .. '|' .. tostring(percent)
        end
        """;

    /// <summary>
    /// This must be in place before a Starter exists, because the script and the catalogs are read
    /// once its sequence runs.
    /// </summary>
    public StarterTests()
    {
        // Agreed at an earlier run: the first frame starts the sequence (the consent flow has tests of its own).
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        Touch(engineFolder + "/Resources/64/Lua/Main.lua", MainScript);
        // The package's catalogs, empty, as the content build writes them for an app without bundles.
        Directory.CreateDirectory(packageFolder + "/Res");
        File.WriteAllBytes(packageFolder + "/Res/assetPathData.bytes", new ResPathData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/dependenciesData.bytes", new ResDependData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/addonPackageData.bytes", new AddonPackData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/addonDetailData.bytes", new BuildInAddonData().Encode());
    }

    /// <summary>Steps frames until the sequence has handed over (it reads the catalogs first); the frames taken.</summary>
    int FramesUntilHandOver(Starter starter, int handOvers = 1)
    {
        // The wanted number is a total since creation, not a number of further hand-overs. After
        // one hand-over, asking for 1 again returns after a single frame without waiting for a
        // second; ask for 2 instead.
        for (var frames = 1; frames <= 30; frames++)
        {
            Frames(1);
            if (starter.handOverCount >= handOvers) return frames;
        }
        throw new Xunit.Sdk.XunitException("no hand-over within 30 frames");
    }

    static Starter MakeStarter()
    {
        // The scene's main camera, which the Starter fits when it is created.
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        return new SceneObject("Starter").AddComponent<Starter>();
    }

    /// <summary>
    /// Gives the first value the chunk returns, or null when it returns none. A Lua error is thrown
    /// and so fails the test.
    /// </summary>
    static object? Eval(string code) => LuaManager.instance!.luaState!.DoStringOrThrow(code) is [var first, ..] ? first : null;

    /// <summary>
    /// Works only once the main script is loaded, since handOvers is nil before that and
    /// table.concat would raise an error. Calls are joined in order: two plain hand-overs read
    /// "nil|nil|0;nil|nil|0".
    /// </summary>
    static string HandOvers() => (string)Eval("return table.concat(handOvers, ';')")!;

    [Fact]
    public void Creation_installs_the_managers_and_the_frame_rate_and_the_first_frame_hands_over()
    {
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        var starter = MakeStarter();
        Assert.Same(starter, Starter.instance);
        Assert.Same(starter.sceneObject, Scheduler.instance!.sceneObject);
        Assert.Same(starter.sceneObject, LuaManager.instance!.sceneObject);
        var components = starter.sceneObject.GetComponents<Component>();
        // GetComponents gives the list whose positions are compared here: the scheduler comes
        // first, then the audio manager, then the script host.
        Assert.True(components.IndexOf(Scheduler.instance) < components.IndexOf(AudioManager.instance!));
        Assert.True(components.IndexOf(AudioManager.instance!) < components.IndexOf(LuaManager.instance));
        Assert.True(LuaManager.instance.IsClear());
        Assert.Equal(Config.TargetFrameRate, Application.targetFrameRate);
        // Audit mode is on after creation and off after the hand-over, so it is the sequence that
        // clears it. The splash test relies on this and has to switch it on again midway.
        Assert.True(Config.IsInAudit);
        Assert.Equal(0, starter.handOverCount);

        // The helper never returns less than 1, so the upper bound is the real check: the sequence
        // may take at most 12 frames.
        Assert.InRange(FramesUntilHandOver(starter), 1, 12);
        Assert.Equal(1, starter.handOverCount);
        Assert.False(Config.IsInAudit);
        Assert.NotNull(starter.startContext);
        Assert.False(LuaManager.instance.IsClear());
        Assert.Equal("nil|nil|0", HandOvers());
        Assert.Contains(logged, l => l.type == LogType.Info && l.text.EndsWith("handing over to the scripts"));
    }

    [Fact]
    public void In_audit_mode_the_hand_over_gives_Main_the_splash()
    {
        var splash = new SceneObject("Splash");
        // The template is inactive and keeps its own name. Main receiving "Splash(Clone)"
        // therefore shows that it was given an instance and not the template.
        splash.SetActive(false);
        var starter = MakeStarter();
        starter.splash = splash;
        // The only step inside the sequence today is the script host's start; its debugger warning is the
        // moment at which the test switches audit mode back on, as a later configuration step may.
        LuaConst.openLuaDebugger = true;
        // Setting IsInAudit before the start would not last, as the sequence clears it. The
        // debugger warning comes after that and before the hand-over, which makes it a usable
        // moment to set it.
        LogMessageHandler audit = (text, _, _) =>
        {
            if (text.StartsWith("ZeroBraneStudio")) Config.IsInAudit = true;
        };
        Log.messageReceived += audit;
        try
        {
            FramesUntilHandOver(starter);
        }
        finally
        {
            // The log event is static, so a handler left on it would go on changing audit mode in
            // later tests.
            Log.messageReceived -= audit;
        }
        Assert.Equal("Splash(Clone)|nil|0", HandOvers());
    }

    [Fact]
    public void A_running_host_is_kept_by_the_init_step_which_fails_without_a_host()
    {
        var starter = MakeStarter();
        LuaManager.instance!.Init(); // already running when group 9 asks: kept, and Main still runs
        var state = LuaManager.instance.luaState;
        FramesUntilHandOver(starter);
        Assert.Same(state, LuaManager.instance.luaState);
        Assert.Equal(1, starter.handOverCount);
        Assert.Equal("nil|nil|0", HandOvers());

        var command = new Start.InitManagerCommand();
        // The script host sits on the Starter's own object, so destroying that object removes the
        // host too. The command then fails within Start, and a null context is enough.
        EngineObject.DestroyImmediate(starter.sceneObject);
        command.Start(null);
        Assert.Equal(Command.Status.Fail, command.status);
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.Contains("no LuaManager"));
    }

    [Fact]
    public void Each_StartApp_builds_a_new_context_and_hands_over_again()
    {
        var starter = MakeStarter();
        FramesUntilHandOver(starter);
        var first = starter.startContext;
        var state = LuaManager.instance!.luaState;
        starter.StartApp();
        FramesUntilHandOver(starter, 2);
        Assert.Equal(2, starter.handOverCount);
        Assert.NotSame(first, starter.startContext);
        // The second run keeps the Lua state, which is why the table read below holds both
        // entries. A fresh state would have only the last one.
        Assert.Same(state, LuaManager.instance.luaState);
        Assert.Equal("nil|nil|0;nil|nil|0", HandOvers());
    }

    [Fact]
    public void Scripts_see_the_starter_with_its_templates_switches_and_steps()
    {
        var starter = MakeStarter();
        FramesUntilHandOver(starter);
        // The script assigns the templates and then runs the awake and start steps a second time.
        // That must lead to one more hand-over without adding a second copy of any manager, as the
        // checks below the wait confirm.
        Eval("""
            local s = Starter.instance
            assert(s == Starter.instance)
            local t = Engine.SceneObject('Template')
            s.splash = t
            s.logReporter = t
            s.privacyView = t
            assert(s.privacyView == t)
            s:TryStartupLogReporter()
            s:RunAwake()
            s:RunStart()
            """);
        FramesUntilHandOver(starter, 2);
        Assert.Equal("Template", starter.privacyView!.name);
        Assert.Equal(2, starter.handOverCount);
        Assert.Single(starter.sceneObject.GetComponents<LuaManager>());
        Assert.Single(starter.sceneObject.GetComponents<Scheduler>());
        Assert.Single(starter.sceneObject.GetComponents<AudioManager>());
        // Reading a member that scripts cannot reach raises a Lua error, which pcall turns into
        // false. The extra parentheses cut its results down to that one value.
        Assert.Equal(false, Eval("return (pcall(function() return Starter.instance.startContext end))"));
        Assert.Equal(false, Eval("return (pcall(function() return Starter.instance.handOverCount end))"));
    }

    [Fact]
    public void Starting_removes_what_an_interrupted_save_or_unpack_left_in_the_data_folder()
    {
        var save = Touch(AppFolders.Data + "/.savefile-0123456789ab.tmp", "half a save");
        var unpack = Touch(FileConfig.LocalShareResPath + "/ui/.unzip-0123456789ab.tmp", "half a bundle");

        // No frame is stepped, so the leftovers have to be gone as soon as the Starter has been
        // created.
        MakeStarter();

        Assert.False(File.Exists(save));
        Assert.False(File.Exists(unpack));
    }

    [Fact]
    public void A_second_starter_is_refused_with_the_singleton_message()
    {
        MakeStarter();
        // The refusal is reported through the log; nothing is thrown to the caller of
        // AddComponent, so the log is what gets checked.
        new SceneObject("Another").AddComponent<Starter>();
        Assert.Contains(logged, l => l.type == LogType.Exception && l.text.EndsWith("This is a singleton, type is Starter."));
    }

    [Fact]
    public void The_log_viewer_opens_once_from_the_environment_or_the_preference()
    {
        var viewer = new SceneObject("LogReporter");
        viewer.SetActive(false);
        var starter = MakeStarter();
        starter.logReporter = viewer;

        starter.TryStartupLogReporter();
        Assert.Null(SceneObject.Find("LogReporter(Clone)"));

        Config.Env = "test";
        starter.TryStartupLogReporter();
        // The repeated call is the point: the count of roots below must stay at one.
        starter.TryStartupLogReporter();
        Assert.Single(global::Engine.Scene.roots, r => r.name == "LogReporter(Clone)");

        // The test does not call Save, so the value read after Reload shows that the toggle wrote
        // it itself: 1 after the first toggle, 0 after the second. Neither toggle opens another
        // viewer or closes the one already open.
        starter.ToggleLogReporterOpenState();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt(Starter.OpenLogReporterKey));
        starter.ToggleLogReporterOpenState();
        Preferences.Reload();
        Assert.Equal(0, Preferences.GetInt(Starter.OpenLogReporterKey));
        Assert.Single(global::Engine.Scene.roots, r => r.name == "LogReporter(Clone)");
    }
}
