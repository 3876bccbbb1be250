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

    /// <summary>Skeleton data with one bone and the animation "loop" of <paramref name="frames"/> frames at 30
    /// frames per second that loops for ever.</summary>
    static SkeletonData Skeleton(int frames) => new("regeng", System.Text.Encoding.UTF8.GetBytes(
        "{\"version\": 1, \"frameRate\": 30, \"bones\": [{\"name\": \"root\"}], \"animations\": {\"loop\": {\"frames\": " +
        frames + ", \"playTimes\": 0, \"bones\": {\"root\": {\"rotate\": [{\"frame\": 0, \"angle\": 0}, {\"frame\": " +
        frames + ", \"angle\": 90}]}}}}}"));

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
        var view = LoadedView(Skeleton(loopFrames));
        view._percent = 0.5f;
        var armature = view.armatureComponent!;
        var loops = 0;
        armature.AddEventListener(ArmatureEventType.LoopComplete, _ => loops++);
        Assert.True(armature.animation.isPlaying);

        var wait = new WaitForSplashAnimEndCommand();
        var completions = 0;
        wait.completedEvent += _ => completions++;
        wait.Start(_context);
        Assert.Equal(WaitForSplashAnimEndCommand.ToPercent, view._toPercent);
        Assert.True(view.isProgressing);

        var frames = FramesUntil(() => completions > 0, () => Frames(1), 300);
        // The armature and the time-out both count frames of the 30 per second clock; a loop end that falls on
        // a frame's edge in floating point may come one frame late.
        Assert.InRange(frames, expected, expected == 60 ? 60 : 21);
        Frames(Math.Max(loopFrames * 2, 60));
        Assert.Equal(1, completions);
        Assert.True(loops >= 1);
        Assert.Equal(0.6666667f, view._percent);
    }

    [Fact]
    public void The_wait_ends_at_once_without_a_playing_animation_and_in_audit_mode()
    {
        var view = LoadedView(null);
        var wait = new WaitForSplashAnimEndCommand();
        wait.Start(_context);
        Assert.Equal(Command.Status.Success, wait.status); // nothing plays: no animation state

        var once = LoadedView(Skeleton(3));
        once.armatureComponent!.animation.Play("loop", 1);
        Frames(10);
        Assert.True(once.armatureComponent!.animation.isCompleted);
        wait.Start(_context);
        Assert.Equal(Command.Status.Success, wait.status);

        view = LoadedView(Skeleton(20));
        Config.IsInAudit = true;
        view._toPercent = 0;
        wait.Start(_context);
        Assert.Equal(Command.Status.Success, wait.status);
        Assert.Equal(0f, view._toPercent);
    }

    [Fact]
    public void The_view_starts_the_screen_animation_looping_unless_one_plays_already()
    {
        var template = DemoTemplate(ShowSplashCommand.Url);
        var armature = template.root.transform.Find("regeng")!.sceneObject.GetComponent<ArmatureComponent>()!;
        // Not played when it wakes: the view starts it.
        armature.skeletonData = Skeleton(20);
        armature.autoPlay = false;
        var view = new SplashLoadingView(template.Instantiate());
        Assert.True(view.armatureComponent!.animation.isPlaying);
        Assert.Equal(0, view.armatureComponent.animation.lastAnimationState!.playTimes);

        var playing = view.armatureComponent.animation.Play("loop", 3);
        new SplashLoadingView(view.sceneObject);
        Assert.Same(playing, view.armatureComponent.animation.lastAnimationState);
    }

    /// <summary>The demo's loading screen made from code, its armature given <paramref name="skeleton"/> (played
    /// when it wakes, as the template asks), as the context's loading view.</summary>
    SplashLoadingView LoadedView(SkeletonData? skeleton)
    {
        var template = DemoTemplate(ShowSplashCommand.Url);
        template.root.transform.Find("regeng")!.sceneObject.GetComponent<ArmatureComponent>()!.skeletonData = skeleton;
        var instance = template.Instantiate();
        _context.loadingInstance = instance;
        return _context.loadingView = new SplashLoadingView(instance);
    }
}
