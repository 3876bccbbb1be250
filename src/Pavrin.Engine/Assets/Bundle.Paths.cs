namespace Engine;

public sealed partial class Bundle
{
    /// <summary>The name under which <paramref name="asset"/> was loaded from this bundle, or null when it
    /// was not (or is no longer held). Any thread.</summary>
    internal string? NameOf(EngineObject asset)
    {
        lock (_gate)
        {
            foreach (var (name, o) in _loaded)
                if (ReferenceEquals(o, asset)) return name;
        }
        return null;
    }
}
