using Engine;

namespace Framework;

/// <summary>Makes the layer object <paramref name="name"/> under the canvas rectangle <paramref name="root"/>.</summary>
public delegate UILayer UILayerCreator(string name, RectTransform root);
