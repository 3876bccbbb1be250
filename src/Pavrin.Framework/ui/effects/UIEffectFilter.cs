using Engine;

namespace Framework;

/// <summary>
/// Spreads one effect over a subtree: while enabled, the object (if it has a UI graphic) has an enabled
/// <typeparamref name="TEffect"/> and every direct child an enabled filter of the same kind, which does the
/// same below it; children added later are covered when the children change. Disabling disables the effect
/// and the children's filters (nothing is removed). A child that leaves the subtree keeps what it had.
/// </summary>
public abstract class UIEffectFilter<TFilter, TEffect> : Component
    where TFilter : UIEffectFilter<TFilter, TEffect>, new()
    where TEffect : Component, new()
{
    /// <summary>Called for an effect this filter has just added to its own object.</summary>
    protected virtual void OnEffectAdded(TEffect effect) { }

    /// <summary>Called for a filter this filter has just added to a child.</summary>
    protected virtual void OnChildFilterAdded(TFilter filter) { }

    protected override void OnEnable() => Spread();

    protected override void OnDisable()
    {
        var effect = GetComponent<TEffect>();
        if (effect != null) effect.enabled = false;
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            if (i >= transform.childCount) continue;
            var filter = transform.GetChild(i).sceneObject.GetComponent<TFilter>();
            if (filter != null) filter.enabled = false;
        }
    }

    protected override void OnTransformChildrenChanged()
    {
        if (isActiveAndEnabled) Spread();
    }

    void Spread()
    {
        if (GetComponent<Graphic>() != null)
        {
            var effect = GetComponent<TEffect>();
            if (effect == null) OnEffectAdded(AddComponent<TEffect>());
            else if (!effect.enabled) effect.enabled = true;
        }
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            if (i >= transform.childCount) continue;
            var child = transform.GetChild(i).sceneObject;
            var filter = child.GetComponent<TFilter>();
            if (filter == null) OnChildFilterAdded(child.AddComponent<TFilter>());
            else if (!filter.enabled) filter.enabled = true;
        }
    }

    /// <summary>Calls <paramref name="action"/> for the filter of every direct child that has one (enabled or
    /// not), last child first.</summary>
    protected void ForEachChildFilter(Action<TFilter> action)
    {
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            if (i >= transform.childCount) continue;
            var filter = transform.GetChild(i).sceneObject.GetComponent<TFilter>();
            if (filter != null) action(filter);
        }
    }
}
