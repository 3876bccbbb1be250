using System.Globalization;
using System.Numerics;
using Engine;

namespace Framework;

// The placeholder objects of the sprite places.
public sealed partial class RichTextExt
{
    public const string SpritesName = "Sprites";
    public const string SpritePrefix = "Sprite_";

    /// <summary>
    /// Makes the placeholder objects: under the child "Sprites" (made on first use, anchored at this text's
    /// pivot with no size), old placeholders are taken away and one object "Sprite_k" is made for each sprite
    /// place k, of the place's size, centred on its position. Runs by itself in the frame after the text was
    /// drawn following a change; then calls the sprite listeners.
    /// </summary>
    public void CreateSprites()
    {
        if (_spriteParentTransform == null || _spriteParentTransform.isDestroyed)
        {
            var found = transform.Find(SpritesName) as RectTransform;
            if (found == null)
            {
                var so = new SceneObject(SpritesName, new RectTransform());
                so.transform.SetParent(transform, false);
                found = (RectTransform)so.transform;
            }
            var pivot = rectTransform?.pivot ?? new Vector2(0.5f, 0.5f);
            found.anchorMin = pivot;
            found.anchorMax = pivot;
            found.anchoredPosition = Vector2.Zero;
            found.sizeDelta = Vector2.Zero;
            _spriteParentTransform = found;
        }
        var parent = _spriteParentTransform;
        for (var i = parent.childCount - 1; i >= 0; i--)
        {
            // Out of the container at once, so that a script finds only the new places by name.
            var old = parent.GetChild(i).sceneObject;
            old.transform.SetParent(null, false);
            EngineObject.Destroy(old);
        }
        for (var k = 0; k < _spriteTagCount; k++)
        {
            var tag = _listSpriteTag[k];
            if (!tag.IsValid()) continue;
            var so = new SceneObject(SpritePrefix + k.ToString(CultureInfo.InvariantCulture), new RectTransform());
            so.transform.SetParent(parent, false);
            var rt = (RectTransform)so.transform;
            rt.localScale = Vector3.One;
            rt.sizeDelta = new Vector2(tag.size, tag.size);
            rt.anchoredPosition = tag.position;
            tag.transform = rt;
        }
        NotifySpritesCreated();
    }
}
