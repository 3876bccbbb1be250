using Engine;

namespace Framework;

/// <summary>
/// The instance of a plain class in the engine context (one per run), created on the first read of
/// <see cref="instance"/> with the parameterless constructor. Main thread only: the lazy creation takes
/// no lock.
/// </summary>
public class Singleton<T> where T : Singleton<T>, new()
{
    /// <summary>Where the instance of one engine context is kept.</summary>
    sealed class Slot
    {
        public T? value;
    }

    protected static T? _instance
    {
        get => EngineContext.current.Service<Slot>().value;
        set => EngineContext.current.Service<Slot>().value = value;
    }

    /// <summary>The one instance; the first read after start or after <see cref="Dispose"/> makes a new one.</summary>
    public static T instance => _instance ??= new T();

    /// <summary>Forgets the instance so that the next read of <see cref="instance"/> makes a new one.
    /// Disposing an object that is no longer the registered instance leaves the current one in place.</summary>
    public virtual void Dispose()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
