using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// The two-button dialog (an optional update): a title, a message, a confirm and a cancel button, in the UI
/// layer <c>Warn</c> once its template has loaded. A click calls that button's callback, then closes the
/// dialog. A template that does not load counts as declined (the cancel callback runs; an error names the
/// template). One object per showing. Main thread.
/// </summary>
public sealed class ResUpdateSelectView
{
    public const string Url = "Assets/Pavrin/Res/View/System/SelectView.prefab";

    string _content = string.Empty;
    string? _confirmName;
    string? _cancelName;
    string _title = string.Empty;
    Action? _onConfirm;
    Action? _onCancel;
    Text? _txtContent;
    Text? _txtConfirm;
    Text? _txtCancel;
    Text? _txtTitle;
    readonly DialogTemplate _template;

    public ResUpdateSelectView() =>
        _template = new DialogTemplate(Url, nameof(ResUpdateSelectView), OnShown, () => _onCancel?.Invoke());

    /// <summary>The dialog's instance while it is shown, else null.</summary>
    public SceneObject? sceneObject => _template.sceneObject;

    /// <summary>Shows the dialog when its template has loaded; returns at once. A null title shows as empty;
    /// a null or empty button name keeps the template's text of that button.</summary>
    public void Show(string? title, string content, string? confirmName, string? cancelName, Action? onConfirm, Action? onCancel)
    {
        _title = title ?? string.Empty;
        _content = content ?? string.Empty;
        _confirmName = confirmName;
        _cancelName = cancelName;
        _onConfirm = onConfirm;
        _onCancel = onCancel;
        _template.Load();
    }

    /// <summary>Takes the dialog away, or, before its template has loaded, makes sure it never shows and no
    /// callback runs.</summary>
    public void Close() => _template.Close();

    void OnShown(SceneObject instance)
    {
        var t = instance.transform;
        _txtContent = t.Find("Dialog/Text")?.sceneObject.GetComponent<Text>();
        _txtTitle = t.Find("Dialog/Txt_Title")?.sceneObject.GetComponent<Text>();
        _txtConfirm = t.Find("Dialog/Btn_Confirm/Text")?.sceneObject.GetComponent<Text>();
        _txtCancel = t.Find("Dialog/Btn_Cancel/Text")?.sceneObject.GetComponent<Text>();
        if (_txtContent != null) _txtContent.text = _content;
        if (_txtTitle != null) _txtTitle.text = _title;
        if (_txtConfirm != null && !string.IsNullOrEmpty(_confirmName)) _txtConfirm.text = _confirmName;
        if (_txtCancel != null && !string.IsNullOrEmpty(_cancelName)) _txtCancel.text = _cancelName;
        Listen(t, "Dialog/Btn_Confirm", OnClickConfirm);
        Listen(t, "Dialog/Btn_Cancel", OnClickCancel);
    }

    static void Listen(Transform dialog, string path, Action<object?[]> onClick)
    {
        var button = dialog.Find(path);
        if (button != null) ClickTrigger.Get(button).AddClickListener(onClick, null);
        else Log.Error(nameof(ResUpdateSelectView) + ": the dialog " + Url + " has no button \"" + path + "\"");
    }

    void OnClickConfirm(object?[] _)
    {
        if (_template.isClosed) return;
        _onConfirm?.Invoke();
        Close();
    }

    void OnClickCancel(object?[] _)
    {
        if (_template.isClosed) return;
        _onCancel?.Invoke();
        Close();
    }
}
