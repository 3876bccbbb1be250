using Engine;

namespace Framework;

/// <summary>
/// Keeps a behaviour on every object of a subtree that has a <typeparamref name="LimitComponent"/>: the
/// observer puts a <typeparamref name="BindBehaviour"/> beside such a component on its own object and an
/// observer of its own kind on every direct child, and gives them its enabled state, when it is enabled or
/// disabled and when its children change. <see cref="SetupObserver"/> and <see cref="SetupBehaviour"/> pass
/// settings on to what it adds (and to all of it when asked to reset).
/// </summary>
public abstract class BehaviourBinder_TransformChangedObserver<Observer, LimitComponent, BindBehaviour> : Component
    where Observer : BehaviourBinder_TransformChangedObserver<Observer, LimitComponent, BindBehaviour>, new()
    where LimitComponent : class
    where BindBehaviour : Component, new()
{
    protected virtual void SetupObserver(Observer observer) { }

    protected virtual void SetupBehaviour(BindBehaviour behaviour) { }

    protected override void OnEnable() => EnableBehaviour(enabled, false);

    protected override void OnDisable() => EnableBehaviour(enabled, false);

    protected override void OnTransformChildrenChanged() => EnableBehaviour(enabled, false);

    /// <summary>Makes sure the own object (when it has a <typeparamref name="LimitComponent"/>) and every direct
    /// child carry the behaviour and an observer, set up when added (or when <paramref name="reset"/>), and
    /// gives them the state <paramref name="enable"/>.</summary>
    protected void EnableBehaviour(bool enable, bool reset)
    {
        if (GetComponent<LimitComponent>() != null)
        {
            var behaviour = GetComponent<BindBehaviour>();
            if (behaviour == null)
            {
                behaviour = AddComponent<BindBehaviour>();
                SetupBehaviour(behaviour);
            }
            else if (reset) SetupBehaviour(behaviour);
            if (behaviour.enabled != enable) behaviour.enabled = enable;
        }
        for (var i = transform.childCount - 1; i >= 0; i--)
        {
            if (i >= transform.childCount) continue;
            var child = transform.GetChild(i).sceneObject;
            var observer = child.GetComponent<Observer>();
            if (observer == null)
            {
                observer = child.AddComponent<Observer>();
                SetupObserver(observer);
            }
            else if (reset) SetupObserver(observer);
            if (observer.enabled != enable) observer.enabled = enable;
        }
    }
}
