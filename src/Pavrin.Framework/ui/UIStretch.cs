using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// Keeps what it holds clear of the screen's fringe: when created it stretches its own rectangle over the
/// middle of its parent, leaving <see cref="GetFringePersent"/> of the width free on each side, full height.
/// Needs a <see cref="RectTransform"/>. Carried by templates; not visible to scripts.
/// </summary>
public sealed class UIStretch : Component
{
    const float Fringe = 0.1f;

    protected override void Awake()
    {
        if (transform is not RectTransform rt)
        {
            Log.Error("UIStretch on " + name + " needs a RectTransform");
            return;
        }
        rt.anchorMin = new Vector2(Fringe, 0);
        rt.anchorMax = new Vector2(1 - Fringe, 1);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    /// <summary>The fraction of the parent's width left free on each side: 0.1.</summary>
    public float GetFringePersent() => Fringe;
}
