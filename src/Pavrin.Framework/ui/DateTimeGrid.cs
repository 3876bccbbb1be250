using Engine;

namespace Framework;

/// <summary>One cell of a date picker wheel: a text showing a number and the wheel's suffix, or nothing for
/// the empty value −1.</summary>
public sealed class DateTimeGrid
{
    readonly string _desc;
    int _value;

    /// <summary>The cell's text.</summary>
    public readonly Text text;

    public DateTimeGrid(string? desc, Text text, int value)
    {
        _desc = desc ?? "";
        this.text = text;
        this.value = value;
    }

    /// <summary>The cell's number (−1: empty); setting it rewrites the text.</summary>
    public int value
    {
        get => _value;
        set
        {
            _value = value;
            text.text = GetForamtString(value);
        }
    }

    /// <summary>The cell's rectangle, whose anchored y is its place on the wheel.</summary>
    public RectTransform rectTransform => (RectTransform)text.transform;

    /// <summary>The anchored y of the cell.</summary>
    public float y => rectTransform.anchoredPosition.Y;

    public bool IsValid() => _value != -1;

    string GetForamtString(int value) => value == -1 ? "" : value.ToString(System.Globalization.CultureInfo.InvariantCulture) + _desc;
}
