using Engine;

namespace Framework;

/// <summary>
/// Makes the UI root's numbered layers: the scene-object name of each layer number and the creator
/// registered for it (every number makes a plain <see cref="UILayer"/>). Main thread only.
/// </summary>
public static class UILayerFcatory
{
    /// <summary>The scene-object names of the layers, indexed by layer number.</summary>
    public static readonly string[] UILayerNames = ["SceneMovie", "Base", "View", "Top", "Tips", "Mask", "Warn"];

    /// <summary>The creator of each layer number.</summary>
    public static readonly Dictionary<int, UILayerCreator> MapType2creator = new()
    {
        [UILayerName.SceneMovie] = BaseUILayerCreator,
        [UILayerName.Base] = BaseUILayerCreator,
        [UILayerName.View] = BaseUILayerCreator,
        [UILayerName.Top] = BaseUILayerCreator,
        [UILayerName.Tips] = BaseUILayerCreator,
        [UILayerName.Mask] = BaseUILayerCreator,
        [UILayerName.Warn] = BaseUILayerCreator,
    };

    /// <summary>Makes layer <paramref name="layerName"/> under <paramref name="root"/> with its registered creator.</summary>
    /// <exception cref="IndexOutOfRangeException">The number is outside 0..6.</exception>
    public static UILayer CreateUILayer(int layerName, RectTransform root) => MapType2creator[ToIndex(layerName)](GetDesc(layerName), root);

    /// <summary>The scene-object name of layer <paramref name="layerName"/>.</summary>
    /// <exception cref="IndexOutOfRangeException">The number is outside 0..6.</exception>
    public static string GetDesc(int layerName) => UILayerNames[layerName];

    /// <summary>Makes a plain <see cref="UILayer"/>.</summary>
    public static UILayer BaseUILayerCreator(string name, RectTransform root) => new(name, root);

    static int ToIndex(int layerName) =>
        (uint)layerName < (uint)UILayerNames.Length ? layerName : throw new IndexOutOfRangeException("no UI layer number " + layerName);
}
