using Core;
using Engine;
using Framework;
using ResUpdate;
using Start;

namespace Pavrin.Framework.Tests.startup;

/// <summary>The loading-screen step and the animation wait over the demo app's loading screen in a real
/// bundle, on the Scheduler and the manual clock.</summary>
public sealed class SplashCommandTests : StartupViewFixture
{
    readonly StartContext _context = new();

    public SplashCommandTests()
    {
        Scheduler.instance!.sceneObject.AddComponent<AudioManager>();
        _context.splash = new SceneObject("Splash(Clone)", new RectTransform());
        ui.GetLayer(UILayerName.View).AddChild(_context.splash.transform, false);
        Config.IsInAudit = false;
        Config.AppVersion = "1.2.3";
        Config.ResVersion = "1.2.5";
    }

    /// <summary>Starts the loading-screen step and steps frames until its template has loaded (the frame in which
    /// its 120-frame wait was registered); the command.</summary>
    ShowSplashCommand StartSplash()
    {
        var command = new ShowSplashCommand();
        command.Start(_context);
        RunUntil(() => PavResource.Find(ShowSplashCommand.Url)?.isDone == true);
        return command;
    }

    static int FramesUntil(Func<bool> done, Action step, int max)
    {
        for (var frames = 1; frames <= max; frames++)
        {
            step();
            if (done()) return frames;
        }
        return -1;
    }

    [Fact]
    public void The_step_replaces_the_splash_holds_120_frames_then_runs_the_bar_towards_100()
    {
        StartupBundle(ShowSplashCommand.Url);
        var command = StartSplash();

        var view = _context.loadingView!;
        var instance = _context.loadingInstance!;
        Assert.Same(instance, view.sceneObject);
        Assert.Equal([instance], InLayer(UILayerName.View).Where(EngineObject.IsAlive));
        Assert.False(EngineObject.IsAlive(_context.splash));
        Assert.Equal("App: v1.2.3", Label(instance, "Txt_Version"));
        Assert.Equal("Res: v1.2.5", Label(instance, "Txt_ResVersion"));
        var handle = _context.loadingResource!;
        Assert.Same(PavResource.Find(ShowSplashCommand.Url), handle);
        Assert.Equal(1, handle.referenceCount); // the step's own: the loader has let go of its reference
        Assert.NotNull(PavResource.Find(ShowSplashCommand.SoundUrl)); // the start sound was asked for
        Assert.False(instance.transform.Find("Img_Progress")!.sceneObject.activeSelf);

        Assert.Equal(120, FramesUntil(() => command.status != Command.Status.Runing, () => Frames(1), 200));
        Assert.Equal(Command.Status.Success, command.status);
        Assert.True(instance.transform.Find("Img_Progress")!.sceneObject.activeSelf);
        Assert.Equal(ShowSplashCommand.InitContent, Label(instance, "Txt_Content"));
        Assert.Equal(1f, view._toPercent);
        Assert.True(view.isProgressing);
        Frames(51);
        Assert.Equal(1f, view._percent);
    }

    [Fact]
    public void In_audit_mode_the_handle_is_kept_and_the_splash_stays()
    {
        StartupBundle(ShowSplashCommand.Url);
        Config.IsInAudit = true;
        var command = StartSplash();
        Assert.Equal(Command.Status.Success, command.status);
        Assert.NotNull(_context.loadingResource);
        Assert.Null(_context.loadingInstance);
        Assert.Null(_context.loadingView);
        Assert.True(EngineObject.IsAlive(_context.splash));
    }

    [Fact]
    public void A_loading_screen_that_does_not_load_is_named_and_the_later_wait_skips_its_view_work()
    {
        var command = StartSplash();
        Assert.Equal(Command.Status.Success, command.status);
        Assert.Contains(Errors, e => e.StartsWith("ShowSplashCommand: the loading screen " + ShowSplashCommand.Url + " did not load"));
        Assert.Null(_context.loadingView);
        Assert.Null(_context.loadingResource);
        Assert.True(EngineObject.IsAlive(_context.splash));

        var wait = new WaitForSplashAnimEndCommand();
        wait.Start(_context);
        Assert.Equal(Command.Status.Success, wait.status);
    }

    public static TheoryData<int, int> Loops() => new()
    {
        // loop length in frames, frames until the wait completes (its time-out is 60)
        { 20, 20 },
        { 200, 60 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void The_wait_ends_at_the_first_loop_end_or_after_60_frames(int loopFrames, int expected)
    {
        // The engine's first frame has no elapsed time: the animation starts with the clock running.
        Frames(1);
        var view = LoadedView();
        view._percent = 0.5f;
        var armature = view.armatureComponent!;
        // An animation of loopFrames frames at 30 frames per second, looping for ever: the runtime raises its
        // loop end every loopFrames frames of the manual clock.
        armature.skeletonData = new SkeletonData("loop", System.Text.Encoding.UTF8.GetBytes(
            "{\"version\": 1, \"frameRate\": 30, \"bones\": [{\"name\": \"root\"}], " +
            "\"animations\": {\"idle\": {\"frames\": " + loopFrames + ", \"playTimes\": 0}}}"));
        armature.animation.Play("idle", 0);
        var loops = 0;
        armature.AddEventListener(ArmatureEventType.LoopComplete, _ => loops++);

        var wait = new WaitForSplashAnimEndCommand();
        var completions = 0;
        wait.completedEvent += _ => completions++;
        wait.Start(_context);
        Assert.Equal(WaitForSplashAnimEndCommand.ToPercent, view._toPercent);
        Assert.True(view.isProgressing);

        Assert.Equal(expected, FramesUntil(() => completions > 0, () => Frames(1), 300));
        Frames(loopFrames * 2);
        Assert.Equal(1, completions);
        Assert.True(loops >= 2);
        Assert.Equal(0.6666667f, view._percent);
    }

    [Fact]
    public void The_wait_ends_at_once_without_a_playing_animation_and_in_audit_mode()
    {
        var view = LoadedView();
        var wait = new WaitForSplashAnimEndCommand();
        wait.Start(_context);
        Assert.Equal(Command.Status.Success, wait.status); // nothing played: no animation state

        view.armatureComponent!.animation.Play("idle", 0);
        Config.IsInAudit = true;
        view._toPercent = 0;
        wait.Start(_context);
        Assert.Equal(Command.Status.Success, wait.status);
        Assert.Equal(0f, view._toPercent);
    }

    [Fact]
    public void The_view_starts_the_screen_animation_looping_unless_one_plays_already()
    {
        var instance = DemoTemplate(ShowSplashCommand.Url).Instantiate();
        var armature = instance.transform.Find("regeng")!.sceneObject.GetComponent<ArmatureComponent>()!;
        // The template outside a bundle resolves no data: the screen's own, given now, plays nothing yet.
        armature.skeletonData = new SkeletonData("regeng", DemoAsset("Assets/Pavrin/Res/Open/Anim/regeng.ske.json"));
        var view = new SplashLoadingView(instance);
        Assert.NotNull(view.armatureComponent!.animation.lastAnimationState);

        var playing = armature.animation.Play("regeng", 3);
        new SplashLoadingView(instance);
        Assert.Same(playing, armature.animation.lastAnimationState);
    }

    SplashLoadingView LoadedView()
    {
        var instance = DemoTemplate(ShowSplashCommand.Url).Instantiate();
        _context.loadingInstance = instance;
        return _context.loadingView = new SplashLoadingView(instance);
    }
}
