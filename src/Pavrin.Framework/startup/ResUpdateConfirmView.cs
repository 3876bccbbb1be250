using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// The one-button dialog (an update that may not be declined, a message of the video download): a title,
/// a message and a confirm button, in the UI layer <c>Warn</c> once its template has loaded. A click on the
/// button calls the callback, then closes the dialog. A template that does not load counts as confirmed
/// (the callback runs; an error names the template), so that a forced update still goes ahead. One object
/// per showing. Main thread.
/// </summary>
public sealed class ResUpdateConfirmView
{
    public const string Url = "Assets/Pavrin/Res/UI/Modules/CommonView/System/ConfirmView.prefab";

    string _content = string.Empty;
    string? _confirmName;
    string _title = string.Empty;
    Action? _onConfirm;
    Text? _txtContent;
    Text? _txtConfirm;
    Text? _txtTitle;
    readonly DialogTemplate _template;

    public ResUpdateConfirmView() =>
        _template = new DialogTemplate(Url, nameof(ResUpdateConfirmView), OnShown, () => _onConfirm?.Invoke());

    /// <summary>The dialog's instance while it is shown, else null.</summary>
    public SceneObject? sceneObject => _template.sceneObject;

    /// <summary>Shows the dialog when its template has loaded; returns at once. A null title shows as empty;
    /// a null or empty <paramref name="confirmName"/> keeps the template's button text.</summary>
    public void Show(string? title, string content, string? confirmName, Action? onConfirm)
    {
        _title = title ?? string.Empty;
        _content = content ?? string.Empty;
        _confirmName = confirmName;
        _onConfirm = onConfirm;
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
        _txtConfirm = t.Find("Dialog/Button/Text")?.sceneObject.GetComponent<Text>();
        if (_txtContent != null) _txtContent.text = _content;
        if (_txtTitle != null) _txtTitle.text = _title;
        if (_txtConfirm != null && !string.IsNullOrEmpty(_confirmName)) _txtConfirm.text = _confirmName;
        var button = t.Find("Dialog/Button");
        if (button != null) ClickTrigger.Get(button).AddClickListener(OnClickConfirm, null);
        else Log.Error(nameof(ResUpdateConfirmView) + ": the dialog " + Url + " has no button \"Dialog/Button\"");
    }

    void OnClickConfirm(object?[] _)
    {
        if (_template.isClosed) return;
        _onConfirm?.Invoke();
        Close();
    }
}
