/*
 * Checks that the startup sequence waits for the privacy agreement. The constructor lays out a
 * minimal package with empty catalogs and installs a bridge whose two handlers append to one call
 * list. Each test then creates a Starter, steps frames and compares that list. The SDK handler
 * also reads the preference file at the moment of the call, so its entry tells both that the start
 * happened and what was on disk by then. Dispose puts the former bridge back.
 */
using System.Text.Json;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.startup;

/// <summary>The consent before the first start, with the native side played by a bridge that records the
/// calls and reads the saved preferences from disk when the SDKs are started (the first thing the sequence's
/// start does on the native side).</summary>
public sealed class StarterConsentTests : FolderFixture
{
    /// <summary>
    /// Field initializers run before any constructor body, so this still holds the bridge that was
    /// current before the test installs its own.
    /// </summary>
    readonly INativeBridge _previous = NativeBridge.current;
    readonly List<string> _calls = new();

    public StarterConsentTests()
    {
        Touch(engineFolder + "/Resources/64/Lua/Main.lua", "function Main() end");
        Directory.CreateDirectory(packageFolder + "/Res");
        File.WriteAllBytes(packageFolder + "/Res/assetPathData.bytes", new ResPathData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/dependenciesData.bytes", new ResDependData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/addonPackageData.bytes", new AddonPackData().Encode());
        File.WriteAllBytes(packageFolder + "/Res/addonDetailData.bytes", new BuildInAddonData().Encode());
        var bridge = new NativeBridge();
        bridge.Register(new NativeClass(NativeManager.DeviceService)
            .Method("sendOpenPrivacy", _ => _calls.Add("sendOpenPrivacy"))
            .Method("initSDK", _ => _calls.Add("initSDK, saved IsAgreePrivacy=" + SavedAgreement())));
        NativeBridge.current = bridge;
    }

    public override void Dispose()
    {
        NativeBridge.current = _previous;
        base.Dispose();
    }

    /// <summary>
    /// Reads the file instead of asking Preferences, so an agreement set in memory but not yet
    /// written shows up as "none", the same as a missing file or key.
    /// </summary>
    string SavedAgreement()
    {
        var file = Path.Combine(dataFolder, Preferences.FileName);
        if (!File.Exists(file)) return "none";
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.TryGetProperty(Starter.IsAgreePrivacyKey, out var v) ? v.ToString() : "none";
    }

    static Starter MakeStarter()
    {
        new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        return new SceneObject("Starter").AddComponent<Starter>();
    }

    [Fact]
    public void The_first_run_asks_for_the_page_and_waits_then_agreement_saves_before_starting_once()
    {
        var starter = MakeStarter();
        Frames(30);
        Assert.Equal(["sendOpenPrivacy"], _calls);
        Assert.Null(starter.startContext);
        Assert.Equal(0, starter.handOverCount);

        // No frame is stepped between the message and the check: the agreement has to be saved and
        // the SDKs started before this call returns.
        NativeManager.instance!.NativeSendMessage("73");
        Assert.Equal(["sendOpenPrivacy", "initSDK, saved IsAgreePrivacy=1"], _calls);
        var context = starter.startContext;
        Assert.NotNull(context);
        Frames(30);
        Assert.Equal(1, starter.handOverCount);

        // A second agreement finds no listener: no second sequence.
        NativeManager.instance.NativeSendMessage("73");
        Frames(30);
        Assert.Same(context, starter.startContext);
        Assert.Equal(1, starter.handOverCount);
        Assert.Single(_calls, c => c.StartsWith("initSDK"));
    }

    [Fact]
    public void With_the_agreement_saved_no_page_is_asked_for()
    {
        Preferences.SetInt(Starter.IsAgreePrivacyKey, 1);
        Preferences.Save();
        // Reloading after the save makes the Starter depend on what reached the disk, as it would
        // at a later run.
        Preferences.Reload();
        var starter = MakeStarter();
        Frames(1);
        Assert.Equal(["initSDK, saved IsAgreePrivacy=1"], _calls);
        Assert.NotNull(starter.startContext);
    }
}
