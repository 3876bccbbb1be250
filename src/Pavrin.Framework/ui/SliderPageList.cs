using Engine;

namespace Framework;

/// <summary>
/// Gives a <see cref="HorizonalSliderComponent"/> on the same object the pages its template lists, in
/// order, at its start (once the whole tree is awake, so the pages start hidden), and selects the first one, so a slider can be made from a template
/// alone (the slider's own operations are not open to scripts). Put it after the slider on the object.
/// </summary>
public sealed class SliderPageList : Component
{
    /// <summary>The pages, in order.</summary>
    public PageUnit[]? pages;

    protected override void Start()
    {
        var slider = GetComponent<HorizonalSliderComponent>()
            ?? throw new InvalidOperationException("slider page list on " + sceneObject.name + ": no slider on the object");
        if (pages == null || pages.Length == 0) return;
        foreach (var page in pages)
            if (page != null) slider.AddPage(page);
        slider.SetSelectIndex(0);
    }
}
