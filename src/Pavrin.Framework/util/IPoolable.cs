namespace Framework;

/// <summary>An object that an <see cref="ObjectPool{T}"/> hands out and takes back.</summary>
public interface IPoolable
{
    /// <summary>Called when the pool hands the object out, with the arguments given to the pool.</summary>
    void Retain(params object?[] args);

    /// <summary>Called when the object goes back to the pool.</summary>
    void Release();
}
