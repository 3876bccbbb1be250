using Engine;

namespace Framework;

/// <summary>
/// Base of the framework's manager components: the component registers itself in <see cref="instance"/>
/// (one per engine context) when it awakes and unregisters when it is destroyed. Subclasses that override <see cref="Awake"/> or
/// <see cref="OnDestroy"/> call the base first.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>
{
    /// <summary>Where the live component of one engine context is kept.</summary>
    sealed class Slot
    {
        public T? value;
    }

    /// <summary>The live component of type <typeparamref name="T"/> in the engine context, or null when
    /// there is none.</summary>
    public static T? instance
    {
        get => EngineContext.current.Service<Slot>().value;
        set => EngineContext.current.Service<Slot>().value = value;
    }

    /// <summary>Registers this component. A second one throws <see cref="InvalidOperationException"/>,
    /// which the engine logs; the throw also ends the subclass's own Awake before it does any work.</summary>
    protected override void Awake()
    {
        if (instance != null) throw new InvalidOperationException("This is a singleton, type is " + typeof(T).Name + ".");
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
