/*
 * Each test calls Show on a dialog, runs frames until its sceneObject exists, injects pointer
 * events and then checks which callbacks ran, what the Warn layer holds and how many references
 * the template has. The first Show of a template only starts its load, so labels and clicks have
 * to wait for WaitShown. Callbacks record their name in _calls, which gives both their number and
 * their order.
 */
using System.Numerics;
using Engine;
using Framework;
using ResUpdate;

namespace Pavrin.Framework.Tests.startup;

/// <summary>The two update dialogs over the demo app's templates in a real bundle, loaded through the resource
/// manager and clicked through the UI root's event system on a 1280 × 720 headless screen.</summary>
public sealed class DialogTests : StartupViewFixture
{
    // The buttons' centres on the screen: the dialogs are centred, their buttons 128 units below the middle.
    static readonly Vector2 ConfirmButton = new(640, 360 - 128);
    /// <summary>
    /// Works out to x = 500, y = 232, with the confirm button at x = 780. The y axis points up,
    /// which is why a place below the middle is reached by subtracting.
    /// </summary>
    static readonly Vector2 SelectCancel = new(640 - 140, 360 - 128);
    static readonly Vector2 SelectConfirm = new(640 + 140, 360 - 128);

    /// <summary>
    /// The test framework builds a new instance for each test, so this list starts empty each time.
    /// </summary>
    readonly List<string> _calls = new();

    public DialogTests() => StartupBundle(ResUpdateConfirmView.Url, ResUpdateSelectView.Url);

    /// <summary>
    /// A press and a release at the same point make one click. A frame runs before returning so
    /// that the caller checks the state after it.
    /// </summary>
    void Click(Vector2 at)
    {
        var events = EventSystem.current!;
        events.InjectPointer(at, true);
        events.InjectPointer(at, false);
        Frames(1);
    }

    /// <summary>
    /// Takes a function because sceneObject is null until the template has loaded and must be read
    /// again on each frame.
    /// </summary>
    SceneObject WaitShown(Func<SceneObject?> dialog)
    {
        RunUntil(() => dialog() != null);
        return dialog()!;
    }

    [Fact]
    public void The_select_dialog_shows_its_texts_in_the_warn_layer_and_a_click_calls_back_before_it_goes()
    {
        var view = new ResUpdateSelectView();
        SceneObject? shownDuringCallback = null;
        view.Show(null, "发现新资源 2.5MB", "", "以后再说",
            () =>
            {
                _calls.Add("confirm");
                // Saved inside the callback to show that the dialog still exists at that moment.
                // By the time Click returns it is already gone.
                shownDuringCallback = view.sceneObject;
            },
            () => _calls.Add("cancel"));
        // Show has returned but the template is still loading, so there is nothing on screen yet.
        Assert.Null(view.sceneObject);

        var dialog = WaitShown(() => view.sceneObject);
        Assert.Equal([dialog], InLayer(UILayerName.Warn));
        Assert.Equal("", Label(dialog, "Dialog/Txt_Title"));
        Assert.Equal("发现新资源 2.5MB", Label(dialog, "Dialog/Text"));
        Assert.Equal("确定", Label(dialog, "Dialog/Btn_Confirm/Text")); // empty name: the template's own text
        Assert.Equal("以后再说", Label(dialog, "Dialog/Btn_Cancel/Text"));
        var handle = PavResource.Find(ResUpdateSelectView.Url)!;
        // Counted while the dialog is up. Closing must give back exactly the one reference the
        // dialog holds, whatever else holds the template.
        var held = handle.referenceCount;

        Frames(1);
        Click(SelectConfirm);
        Assert.Equal(["confirm"], _calls);
        Assert.Same(dialog, shownDuringCallback);
        Assert.Null(view.sceneObject);
        Assert.Empty(InLayer(UILayerName.Warn));
        Assert.Equal(held - 1, handle.referenceCount);

        // A second click where the button was, and a second close, do nothing.
        Click(SelectConfirm);
        // Close may be called on a dialog that a click has already closed. It must neither call
        // back again nor fail.
        view.Close();
        Assert.Equal(["confirm"], _calls);
    }

    [Fact]
    public void The_cancel_button_calls_the_cancel_callback_and_the_confirm_dialog_its_one_callback()
    {
        var select = new ResUpdateSelectView();
        select.Show("更新", "text", "更新", "取消", () => _calls.Add("confirm"), () => _calls.Add("cancel"));
        var selectDialog = WaitShown(() => select.sceneObject);
        // The select dialog is clicked away before the confirm dialog opens, so the second click
        // cannot land on the first one.
        Click(SelectCancel);

        var confirm = new ResUpdateConfirmView();
        confirm.Show("必须更新", "请更新", "好的", () => _calls.Add("forced"));
        var confirmDialog = WaitShown(() => confirm.sceneObject);
        Assert.Equal("好的", Label(confirmDialog, "Dialog/Button/Text"));
        Assert.Equal("必须更新", Label(confirmDialog, "Dialog/Txt_Title"));
        Click(ConfirmButton);

        Assert.Equal(["cancel", "forced"], _calls);
        Assert.Empty(InLayer(UILayerName.Warn));
    }

    [Fact]
    public void Closed_before_its_template_loaded_a_dialog_never_shows_and_never_calls_back()
    {
        var select = new ResUpdateSelectView();
        select.Show("t", "c", null, null, () => _calls.Add("confirm"), () => _calls.Add("cancel"));
        var confirm = new ResUpdateConfirmView();
        confirm.Show("t", "c", null, () => _calls.Add("forced"));
        // Both loads are still under way here. Close has to cancel the later showing, not just
        // remove an object that does not exist yet.
        select.Close();
        confirm.Close();

        // Waiting for the loads to finish, and then three frames more, gives a dialog that wrongly
        // survived Close time to appear. Without this the checks below would pass too early.
        RunUntil(() => PavResource.Find(ResUpdateSelectView.Url)!.isDone && PavResource.Find(ResUpdateConfirmView.Url)!.isDone);
        Frames(3);
        Assert.Null(select.sceneObject);
        Assert.Null(confirm.sceneObject);
        Assert.Empty(InLayer(UILayerName.Warn));
        Assert.Empty(_calls);
        // The load itself completed, but the closed dialog must not keep a reference to the
        // template.
        Assert.Equal(0, PavResource.Find(ResUpdateSelectView.Url)!.referenceCount);
    }

    [Fact]
    public void Dialogs_stack_in_the_warn_layer_in_the_order_their_templates_loaded()
    {
        var first = new ResUpdateConfirmView();
        first.Show("1", "first", null, null);
        WaitShown(() => first.sceneObject);
        // The template is loaded now: the second dialog shows within its Show.
        var second = new ResUpdateConfirmView();
        second.Show("2", "second", null, null);
        Assert.NotNull(second.sceneObject);
        // The later dialog comes last in the layer, and null callbacks and a null button name are
        // accepted.
        Assert.Equal([first.sceneObject!, second.sceneObject!], InLayer(UILayerName.Warn));
        first.Close();
        Assert.Equal([second.sceneObject!], InLayer(UILayerName.Warn));
    }

    public static TheoryData<bool, string> Missing() => new()
    {
        // The select dialog counts as declined, the confirm dialog as confirmed (a forced update goes ahead).
        { true, "cancel" },
        { false, "confirm" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_template_that_does_not_load_answers_for_the_user_and_names_itself(bool select, string answer)
    {
        // Empty path data leaves the template addresses with nothing to resolve to, which makes
        // the load fail.
        manager.resPathData = new ResPathData();
        string url;
        if (select)
        {
            url = ResUpdateSelectView.Url;
            new ResUpdateSelectView().Show("t", "c", null, null, () => _calls.Add("confirm"), () => _calls.Add("cancel"));
        }
        else
        {
            url = ResUpdateConfirmView.Url;
            new ResUpdateConfirmView().Show("t", "c", null, () => _calls.Add("confirm"));
        }
        RunUntil(() => _calls.Count > 0);
        // One answer only: the other callback must not run, and the caller is never left waiting
        // for a dialog that cannot appear.
        Assert.Equal([answer], _calls);
        Assert.Contains(Errors, e => e.Contains("the dialog template " + url + " did not load"));
        Assert.Empty(InLayer(UILayerName.Warn));
    }
}
