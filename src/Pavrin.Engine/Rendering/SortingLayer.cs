namespace Engine;

/// <summary>
/// Named sorting layers: canvases (and other drawn things) on a later layer draw over those on an earlier
/// one, whatever their order within the layer. The engine defines "Default", "SceneMovie" and "UI", in
/// that drawing order; <see cref="Add"/> appends more. Main thread only.
/// </summary>
public static class SortingLayer
{
    static List<(int id, string name)> Layers => EngineContext.current.sortingLayers.layers;

    /// <summary>The layers of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<(int id, string name)> layers = [(0, "Default"), (1, "SceneMovie"), (2, "UI")];
    }

    /// <summary>The names in drawing order.</summary>
    public static IReadOnlyList<string> names => Layers.Select(l => l.name).ToArray();

    /// <summary>The identifier of the layer of that name; 0 (the default layer) for an unknown name.</summary>
    public static int NameToID(string name)
    {
        foreach (var (id, n) in Layers)
            if (n == name) return id;
        return 0;
    }

    /// <summary>The name of the layer with that identifier, or "" when there is none.</summary>
    public static string IDToName(int id)
    {
        foreach (var (i, n) in Layers)
            if (i == id) return n;
        return "";
    }

    /// <summary>The drawing position of the layer with that identifier (0 first); an unknown id counts as
    /// the default layer's.</summary>
    public static int GetLayerValueFromID(int id)
    {
        for (var i = 0; i < Layers.Count; i++)
            if (Layers[i].id == id) return i;
        return GetLayerValueFromID(0);
    }

    /// <summary>Appends a layer (drawn over all existing ones) and returns its identifier; an existing
    /// name returns the identifier it has.</summary>
    public static int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var (id, n) in Layers)
            if (n == name) return id;
        var next = Layers.Max(l => l.id) + 1;
        Layers.Add((next, name));
        return next;
    }
}
