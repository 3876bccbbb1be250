using System.Numerics;

namespace Framework;

// The records of the underlined, linked and sprite ranges of the output text.
public sealed partial class RichTextExt
{
    /// <summary>A range of the output text: <see cref="startIndex"/> to <see cref="endIndex"/> (exclusive).</summary>
    public class TagInfo
    {
        public int startIndex = -1;
        public int endIndex = -1;

        public virtual void Reset()
        {
            startIndex = -1;
            endIndex = -1;
        }

        public virtual bool IsValid() => startIndex != -1;
    }

    public sealed class UnderlineTagInfo : TagInfo
    {
    }

    /// <summary>A link: its type and value, and the rectangle it covers (local units of the text) once drawn.</summary>
    public sealed class HrefTagInfo : TagInfo
    {
        public string type = string.Empty;
        public string value = string.Empty;
        /// <summary>Minimum x and y, maximum x and y.</summary>
        public Vector4 bound;

        public override void Reset()
        {
            base.Reset();
            type = value = string.Empty;
            bound = default;
        }

        /// <summary>Whether a local point lies in <see cref="bound"/> (edges included).</summary>
        public bool Contains(Vector2 p) => p.X >= bound.X && p.X <= bound.Z && p.Y >= bound.Y && p.Y <= bound.W;
    }

    /// <summary>An inline sprite place: its type, value and size, its centre (layout units) once drawn, and
    /// its placeholder object once made.</summary>
    public sealed class SpriteTagInfo : TagInfo
    {
        public string type = string.Empty;
        public string value = string.Empty;
        public Vector2 position;
        public float size;
        public Engine.RectTransform? transform;

        public override void Reset()
        {
            base.Reset();
            type = value = string.Empty;
            position = default;
            size = 0;
            transform = null;
        }
    }

    static T Next<T>(List<T> list, ref int count) where T : TagInfo, new()
    {
        if (count == list.Count) list.Add(new T());
        return list[count++];
    }
}
