using System.Numerics;
using System.Text.Json;

namespace Pavrin.Player.Tests.Startup;

/// <summary>
/// Where an object of a UI template lies on a 1280 × 720 window when the template fills a UI layer: its
/// rectangles are resolved from the template file ("rect" of each object on the path) the way rectangle
/// transforms place them, ignoring scale and rotation. Points are window pixels from the top-left corner,
/// as a click wants them.
/// </summary>
internal static class TemplateLayout
{
    public const float Width = 1280, Height = 720;

    /// <summary>The centre of the object at <paramref name="path"/> ("Dialog/Btn_Confirm") of the template file.</summary>
    public static (int x, int y) CentreOf(string templateFile, string path)
    {
        var r = RectOf(templateFile, path);
        return (r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>The rectangle of the object at <paramref name="path"/>, in window pixels from the top-left corner.</summary>
    public static Screens.Rect RectOf(string templateFile, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(templateFile),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var node = doc.RootElement;
        var (min, size) = Place(node, Vector2.Zero, new Vector2(Width, Height));
        foreach (var name in path.Split('/'))
        {
            node = Child(node, name) ?? throw new InvalidOperationException(templateFile + " has no object " + path);
            (min, size) = Place(node, min, size);
        }
        return new Screens.Rect((int)MathF.Round(min.X), (int)MathF.Round(Height - min.Y - size.Y),
            (int)MathF.Round(size.X), (int)MathF.Round(size.Y));
    }

    static JsonElement? Child(JsonElement node, string name)
    {
        if (!node.TryGetProperty("children", out var children)) return null;
        foreach (var c in children.EnumerateArray())
            if (c.GetProperty("name").GetString() == name) return c;
        return null;
    }

    /// <summary>The rectangle (bottom-left corner, size) of <paramref name="node"/> inside its parent's.</summary>
    static (Vector2 min, Vector2 size) Place(JsonElement node, Vector2 parentMin, Vector2 parentSize)
    {
        var rect = node.TryGetProperty("rect", out var r) ? r : default;
        var anchorMin = Read(rect, "anchorMin", new Vector2(0.5f));
        var anchorMax = Read(rect, "anchorMax", new Vector2(0.5f));
        var pivot = Read(rect, "pivot", new Vector2(0.5f));
        var sizeDelta = Read(rect, "sizeDelta", new Vector2(100));
        var position = Read(rect, "anchoredPosition", Vector2.Zero);
        var size = (anchorMax - anchorMin) * parentSize + sizeDelta;
        var anchor = parentMin + (anchorMin + (anchorMax - anchorMin) * pivot) * parentSize;
        return (anchor + position - pivot * size, size);
    }

    static Vector2 Read(JsonElement rect, string member, Vector2 fallback)
    {
        if (rect.ValueKind != JsonValueKind.Object || !rect.TryGetProperty(member, out var v)) return fallback;
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }
}
