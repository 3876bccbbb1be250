using Engine;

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
        _txtContent = DialogTemplate.Label(t, "Dialog/Text", _content);
        _txtTitle = DialogTemplate.Label(t, "Dialog/Txt_Title", _title);
        _txtConfirm = DialogTemplate.Label(t, "Dialog/Button/Text", string.IsNullOrEmpty(_confirmName) ? null : _confirmName);
        // The callback runs before the dialog goes, so one it opens sees this one still on screen.
        _template.OnButton(t, "Dialog/Button", () => _onConfirm);
    }
}
