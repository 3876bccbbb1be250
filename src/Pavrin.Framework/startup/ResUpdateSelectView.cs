using Engine;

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
        _txtContent = DialogTemplate.Label(t, "Dialog/Text", _content);
        _txtTitle = DialogTemplate.Label(t, "Dialog/Txt_Title", _title);
        _txtConfirm = DialogTemplate.Label(t, "Dialog/Btn_Confirm/Text", string.IsNullOrEmpty(_confirmName) ? null : _confirmName);
        _txtCancel = DialogTemplate.Label(t, "Dialog/Btn_Cancel/Text", string.IsNullOrEmpty(_cancelName) ? null : _cancelName);
        // Each callback runs before the dialog goes, so one it opens sees this one still on screen.
        _template.OnButton(t, "Dialog/Btn_Confirm", () => _onConfirm);
        _template.OnButton(t, "Dialog/Btn_Cancel", () => _onCancel);
    }
}
