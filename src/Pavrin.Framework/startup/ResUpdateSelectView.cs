namespace ResUpdate;

/// <summary>The two-button update dialog. (Interface only.)</summary>
public sealed class ResUpdateSelectView
{
    public const string Url = "Assets/Pavrin/Res/View/System/SelectView.prefab";

    public void Show(string? title, string content, string? confirmName, string? cancelName, Action? onConfirm, Action? onCancel) { }

    public void Close() { }
}
