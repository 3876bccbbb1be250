using System.Globalization;
using System.Numerics;

namespace Engine;

// The values inside tags: colours by hex or name, and the attributes of a quad.
internal static partial class RichTextMarkup
{
    /// <summary>The colour names a colour tag knows (lower case), with the usual web values.</summary>
    internal static readonly IReadOnlyDictionary<string, Color> ColorNames = new Dictionary<string, Color>
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return ColorNames.TryGetValue(value, out color);
    }

    // Attributes: size (height in pixels, the base size when absent), width and height (the aspect: the box is
    // size × width ÷ height wide), x, y, width, height (the image rectangle, 0..1); others (type, value,
    // material…) are ignored. Values may be quoted; a value that is not a number makes the tag text.
    static bool TryReadQuad(ReadOnlySpan<char> attributes, float baseSize, out Quad quad)
    {
        quad = default;
        float size = baseSize, width = 1, height = 1, x = 0, y = 0;
        var rest = attributes.Trim();
        if (rest.EndsWith("/")) rest = rest[..^1].TrimEnd();
        while (rest.Length > 0)
        {
            var eq = rest.IndexOf('=');
            if (eq <= 0) return false;
            var name = rest[..eq].Trim();
            rest = rest[(eq + 1)..].TrimStart();
            ReadOnlySpan<char> value;
            if (rest.Length > 0 && (rest[0] == '"' || rest[0] == '\''))
            {
                var close = rest[1..].IndexOf(rest[0]);
                if (close < 0) return false;
                value = rest.Slice(1, close);
                rest = rest[(close + 2)..].TrimStart();
            }
            else
            {
                var space = rest.IndexOfAny(' ', '\t');
                value = space < 0 ? rest : rest[..space];
                rest = space < 0 ? default : rest[space..].TrimStart();
            }
            if (name is not ("size" or "width" or "height" or "x" or "y")) continue;
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
                return false;
            switch (name)
            {
                case "size": size = number; break;
                case "width": width = number; break;
                case "height": height = number; break;
                case "x": x = number; break;
                default: y = number; break;
            }
        }
        if (!(size > 0) || !(width > 0) || !(height > 0)) return false;
        quad = new Quad(size * width / height, size, new Vector4(x, y, width, height));
        return true;
    }
}
