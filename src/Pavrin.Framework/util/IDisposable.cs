namespace Framework;

/// <summary>The framework's own disposal contract (pooled players, pools); unrelated to
/// <see cref="System.IDisposable"/>, so it does not take part in <c>using</c> statements.</summary>
public interface IDisposable
{
    void Dispose();
}
