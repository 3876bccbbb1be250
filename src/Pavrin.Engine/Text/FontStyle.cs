namespace Engine;

/// <summary>The style of a run of text. Both are synthesised from the one face of a font: bold as a
/// heavier raster of the glyph, italic as a shear of its quad.</summary>
[ScriptVisible]
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}
