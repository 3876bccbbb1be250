using Core;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.startup;

public sealed class StarterTests : FolderFixture
{
    static Starter MakeStarter() => new SceneObject("Starter").AddComponent<Starter>();

    [Fact]
    public void Creation_installs_the_managers_and_the_frame_rate_and_the_first_frame_hands_over()
    {
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        var starter = MakeStarter();
        Assert.Same(starter, Starter.instance);
        Assert.Same(starter.sceneObject, Scheduler.instance!.sceneObject);
        Assert.Equal(Config.TargetFrameRate, Application.targetFrameRate);
        Assert.True(Config.IsInAudit);
        Assert.Equal(0, starter.handOverCount);

        Frames(1);
        Assert.Equal(1, starter.handOverCount);
        Assert.False(Config.IsInAudit);
        Assert.NotNull(starter.startContext);
    }

    [Fact]
    public void Each_StartApp_builds_a_new_context_and_hands_over_again()
    {
        var starter = MakeStarter();
        Frames(1);
        var first = starter.startContext;
        starter.StartApp();
        Assert.Equal(2, starter.handOverCount);
        Assert.NotSame(first, starter.startContext);
    }

    [Fact]
    public void A_second_starter_is_refused_with_the_singleton_message()
    {
        MakeStarter();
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
        starter.TryStartupLogReporter();
        Assert.Single(global::Engine.Scene.roots, r => r.name == "LogReporter(Clone)");

        starter.ToggleLogReporterOpenState();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt(Starter.OpenLogReporterKey));
        starter.ToggleLogReporterOpenState();
        Preferences.Reload();
        Assert.Equal(0, Preferences.GetInt(Starter.OpenLogReporterKey));
        Assert.Single(global::Engine.Scene.roots, r => r.name == "LogReporter(Clone)");
    }
}
