namespace ResUpdate;

/// <summary>The one-button update dialog. (Interface only.)</summary>
public sealed class ResUpdateConfirmView
{
    public const string Url = "Assets/Pavrin/Res/UI/Modules/CommonView/System/ConfirmView.prefab";

    public void Show(string? title, string content, string? confirmName, Action? onConfirm) { }

    public void Close() { }
}
