// Rich text: a UI text that reads an XML mark-up (bold, italic, font size and colour, underlines, links,
// inline sprite places), hands the engine's text layout its own tags, draws the underlines itself, measures
// the links for clicks and makes placeholder objects for the sprites. Depends on the engine's Text and
// TextGenerator and on System.Xml (no DTD, no resolver). Main thread only.
using System.Text;
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// A text whose <see cref="text"/> is an XML mark-up (see docs/ui.md, "Rich text"). Setting the text parses
/// it at once and throws <see cref="FormatException"/> (or <see cref="System.Xml.XmlException"/>) for mark-up
/// it cannot take; the raw text is then stored all the same, and what is drawn stays as it was. Underlines are bars in the component's own
/// colour; a click inside a link raises the link listeners with the link's type and value; the sprite
/// places get empty objects "Sprites/Sprite_k" (k the place's number) in the frame after the text was
/// drawn, where scripts put their pictures (the sprite listeners tell them when).
/// </summary>
[LuaExpose(OptIn = true)]
public sealed partial class RichTextExt : Text, IPointerClickHandler
{
    public const string BuildInBoldNodeStart = "<b>";
    public const string BuildinBoldNodeEnd = "</b>";
    public const string BuildInItalicsNodeStart = "<i>";
    public const string BuildInItalicsNodeEnd = "</i>";
    public const string BuildInSizeNodeStart = "<size={0}>";
    public const string BuildInSizeNodeEnd = "</size>";
    public const string BuildInColorNodeStart = "<color={0}>";
    public const string BuildInColorNodeEnd = "</color>";
    public const string XmlFormat = "<richText>{0}</richText>";
    public const string IgnoreNode = "richText";
    public const string BoldNode = "b";
    public const string ItalicsNode = "i";
    public const string FontNode = "font";
    public const string TextNode = "#text";
    public const string SpriteNode = "quad";
    public const string HrefNode = "a";
    public const string UnderlineNode = "u";
    public const int UIVertexPerChar = 4;

    Dictionary<string, Action<System.Xml.XmlNode, StringBuilder>>? mapType2parser;
    readonly List<UnderlineTagInfo> _listUnderlineTag = new();
    int _underlineTagCount;
    readonly List<HrefTagInfo> _listHrefTag = new();
    int _hrefTagCount;
    readonly List<SpriteTagInfo> _listSpriteTag = new();
    int _spriteTagCount;
    readonly StringBuilder _stringBuilder = new();
    string _outputText = string.Empty;
    TextSettings? _textGenerationSettings;
    readonly TextQuad[] _tempVerts = new TextQuad[1];
    bool _isDirty;
    bool _createSpriteNextFrame;
    RectTransform? _spriteParentTransform;

    /// <summary>The text handed to the layout: the mark-up turned into the layout's own tags.</summary>
    public string outputText => _outputText;

    public IReadOnlyList<UnderlineTagInfo> underlineTags => _listUnderlineTag.GetRange(0, _underlineTagCount);

    public IReadOnlyList<HrefTagInfo> hrefTags => _listHrefTag.GetRange(0, _hrefTagCount);

    public IReadOnlyList<SpriteTagInfo> spriteTags => _listSpriteTag.GetRange(0, _spriteTagCount);

    /// <summary>Set by a drawing that followed a change of the text: the sprite places are made next frame.</summary>
    public bool createSpriteNextFrame => _createSpriteNextFrame;

    /// <summary>
    /// The raw mark-up. Setting an empty or null text clears it (nothing happens when it is empty already);
    /// setting the text it holds does nothing; any other text is stored, parsed, and the text redrawn.
    /// </summary>
    /// <exception cref="FormatException">An element or node the mark-up does not know, a "quad" without its
    /// "type", "value" or "size" or with a size that is not a positive number, an "a" without "type".</exception>
    /// <exception cref="System.Xml.XmlException">The text is not well-formed XML content.</exception>
    public override string text
    {
        get => base.text;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (string.IsNullOrEmpty(base.text)) return;
                base.text = string.Empty;
                ParseText(string.Empty);
                SetVerticesDirty();
                return;
            }
            var previous = base.text;
            if (value == previous) return;
            base.text = value;
            try
            {
                ParseText(value);
            }
            catch (Exception e) when (e is FormatException or System.Xml.XmlException)
            {
                // The text is drawn every frame: what was shown stays, not the half-read mark-up.
                Restore(previous);
                throw;
            }
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public override void SetVerticesDirty()
    {
        if (!isActiveAndEnabled) return;
        base.SetVerticesDirty();
        _isDirty = true;
    }

    public override float preferredWidth =>
        TextGenerator.GetPreferredWidth(_outputText, GetGenerationSettings(new Rect(0, 0, float.PositiveInfinity, float.PositiveInfinity))) / pixelsPerUnit;

    public override float preferredHeight
    {
        get
        {
            var width = rectTransform?.rect.width ?? 0;
            return TextGenerator.GetPreferredHeight(_outputText, GetGenerationSettings(new Rect(0, 0, width, float.PositiveInfinity))) / pixelsPerUnit;
        }
    }

    // A text that came with the object (a template's) is read once here; a fault is logged, not thrown.
    protected override void Awake()
    {
        if (base.text.Length == 0) return;
        try
        {
            ParseText(base.text);
        }
        catch (Exception e) when (e is FormatException or System.Xml.XmlException)
        {
            Restore(string.Empty);
            Log.Error("rich text of \"" + sceneObject.name + "\": " + e.Message);
        }
    }

    // Reads a text that was read before (so it reads again), or nothing when even that fails.
    void Restore(string previous)
    {
        try
        {
            ParseText(previous);
        }
        catch (Exception e) when (e is FormatException or System.Xml.XmlException)
        {
            ParseText(string.Empty);
        }
    }

    protected override void Update()
    {
        if (!_createSpriteNextFrame) return;
        _createSpriteNextFrame = false;
        CreateSprites();
    }
}
