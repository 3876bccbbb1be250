/*
 * Tests the privacy page from the native request that opens it to the message or quit that ends
 * it. OpenPage asks for the page through the bridge and runs a frame, so a terms file has to be
 * written before it. Click, from PageScene, runs a frame of its own, and an answer reaches the
 * received list one frame later. The last tests cover the page's relation to the app: it blocks
 * the pointer beneath it and opens only once.
 */
using Engine;
using Pavrin.Player.Native;
using Pavrin.Player.Pages;

namespace Pavrin.Player.Tests.Pages;

public sealed class PrivacyPageTests : PageScene
{
    const string Page = PrivacyPage.ObjectName;

    void OpenPage()
    {
        bridge.CallStatic(DeviceService.ClassName, "sendOpenPrivacy");
        Frames(1);
    }

    /// <summary>
    /// Looks the text up afresh on each read and throws when the page is not open.
    /// </summary>
    static string Body => SceneObject.Find(Page + "/Panel/Body")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_page_shows_the_packages_terms_over_the_app_with_both_buttons()
    {
        File.WriteAllText(Path.Combine(folder, PrivacyPage.TextFile), "第一条：我们保护你的数据。\nSecond line.", new System.Text.UTF8Encoding(true));
        OpenPage();

        var canvas = SceneObject.Find(Page)!.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.renderMode);
        Assert.True(canvas.isRootCanvas);
        // The byte-order mark is not part of the terms.
        Assert.Equal("第一条：我们保护你的数据。\nSecond line.", Body);
        Assert.Equal("同意", SceneObject.Find(Page + "/Panel/Agree/Label")!.GetComponent<Text>()!.text);
        Assert.Equal("不同意", SceneObject.Find(Page + "/Panel/Decline/Label")!.GetComponent<Text>()!.text);
        Assert.NotNull(SceneObject.Find(Page + "/Panel/Title"));
    }

    [Fact]
    public void Without_terms_in_the_package_the_page_says_so()
    {
        OpenPage();
        Assert.Equal(PrivacyPage.MissingText, Body);
    }

    [Fact]
    public void Agree_sends_73_without_payload_at_the_next_frame_and_closes_the_page()
    {
        OpenPage();
        Click(Page + "/Panel/Agree");
        // The click's own frame closes the page but does not yet deliver the message.
        Assert.Empty(received);
        Assert.Null(SceneObject.Find(Page));

        Frames(1);
        // PageScene listens both with and without a payload; a message with one would be recorded
        // as "73:" and its text, so this exact list rules that out.
        Assert.Equal(["73"], received);
        Assert.False(Application.isQuitting);
        // The page is gone: a second click there reaches nothing.
        EventSystem.current?.InjectPointer(new System.Numerics.Vector2(640 + 170, 360 - 235), true);
        // The point (810, 125) is written as an offset from the centre of the 1280 x 720 screen
        // because CentreOf throws once the button is gone.
        EventSystem.current?.InjectPointer(new System.Numerics.Vector2(640 + 170, 360 - 235), false);
        Frames(2);
        Assert.Equal(["73"], received);
    }

    [Fact]
    public void Decline_quits_the_app_and_sends_nothing()
    {
        OpenPage();
        Click(Page + "/Panel/Decline");
        // An extra frame, so that a message sent by mistake would have arrived before the list is
        // checked.
        Frames(1);
        Assert.True(Application.isQuitting);
        Assert.Empty(received);
    }

    [Fact]
    public void The_page_takes_the_pointer_from_the_app_beneath_it()
    {
        // Builds an app screen that would catch clicks anywhere: a 2000 x 2000 button covers the
        // whole 1280 x 720 screen, on a canvas with a high sorting order. A click the page lets
        // through raises appClicks.
        var appCanvas = new SceneObject("AppCanvas", new RectTransform());
        var app = appCanvas.AddComponent<Canvas>();
        app.sortingLayerName = "UI";
        app.sortingOrder = 100;
        appCanvas.AddComponent<GraphicRaycaster>();
        var appButton = new SceneObject("AppButton", new RectTransform());
        appButton.transform.SetParent(appCanvas.transform, false);
        ((RectTransform)appButton.transform).sizeDelta = new System.Numerics.Vector2(2000, 2000);
        appButton.AddComponent<Image>();
        var appClicks = 0;
        appButton.AddComponent<Button>().onClick.AddListener(() => appClicks++);
        // The event system exists before the page opens, so the page has to work with the app's
        // own.
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        OpenPage();
        // Beside the panel, on the dimmed background.
        EventSystem.current!.InjectPointer(new System.Numerics.Vector2(20, 20), true);
        EventSystem.current!.InjectPointer(new System.Numerics.Vector2(20, 20), false);
        Frames(1);
        // Agree must still work after the click on the background, which neither closes the page
        // nor counts as an answer.
        Click(Page + "/Panel/Agree");
        Frames(1);
        Assert.Equal(["73"], received);
        Assert.Equal(0, appClicks);
    }

    [Fact]
    public void A_second_request_while_the_page_is_up_opens_no_second_page()
    {
        OpenPage();
        bridge.CallStatic(DeviceService.ClassName, "sendOpenPrivacy");
        Frames(1);
        // Looks among the scene's root objects by name, since Find would return one page even if
        // there were two.
        Assert.Single(Scene.roots, o => o.name == Page);
    }
}
