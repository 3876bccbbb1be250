/*
 * Turns XML-like mark-up into the text given to the layout, plus records of underlines, links and
 * sprite places. ParseText starts a fresh parse; ParseNode then picks a handler by node name, and
 * the handlers recurse through ParseChildren, all appending to one StringBuilder. Records hold
 * start (inclusive) and end (exclusive) positions in that output, which PopulateQuads later uses
 * as quad indexes, so whatever is appended must keep one quad per character.
 */
using System.Globalization;
using System.Text;
using System.Xml;

namespace Framework;

// Reading the mark-up into the output text and the tag records.
public sealed partial class RichTextExt
{
    // No DTD and no resolver: a text from a server can neither expand entities without bound nor read files.
    static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = false,
    };

    /// <summary>
    /// Throws XmlException for ill-formed mark-up, and FormatException for an unknown node or a
    /// missing or bad attribute.
    /// </summary>
    void ParseText(string raw)
    {
        // Records are reused between texts, so old ranges are wiped here and the counts below tell
        // how many belong to the present text.
        foreach (var t in _listUnderlineTag) t.Reset();
        foreach (var t in _listHrefTag) t.Reset();
        foreach (var t in _listSpriteTag) t.Reset();
        _underlineTagCount = _hrefTagCount = _spriteTagCount = 0;
        // Makes OnPointerClick rebuild the quads before it tests links against rectangles measured
        // for the previous text.
        _boundsStale = true;
        // The raw text is an argument, not the format, so braces in it stay plain characters.
        _outputText = string.Format(CultureInfo.InvariantCulture, XmlFormat, raw);
        _stringBuilder.Clear();
        var doc = new XmlDocument { XmlResolver = null, PreserveWhitespace = false };
        using (var reader = XmlReader.Create(new StringReader(_outputText), ReaderSettings)) doc.Load(reader);
        ParseNode(doc.FirstChild!, _stringBuilder);
        _outputText = _stringBuilder.ToString();
    }

    void ParseNode(XmlNode node, StringBuilder sb)
    {
        // A grouping element: its children are parsed but it adds no characters of its own.
        if (node.Name == IgnoreNode && node.NodeType == XmlNodeType.Element)
        {
            ParseChildren(node, sb);
            return;
        }
        mapType2parser ??= new Dictionary<string, Action<XmlNode, StringBuilder>>(StringComparer.Ordinal)
        {
            [BoldNode] = ParseBold,
            [ItalicsNode] = ParseItalics,
            [FontNode] = ParseFont,
            [TextNode] = ParseTextNode,
            [UnderlineNode] = ParseUnderline,
            [HrefNode] = ParseHref,
            [SpriteNode] = ParseSprite,
        };
        // Names match by exact case; an unlisted one stops the parse instead of being dropped.
        if (!mapType2parser.TryGetValue(node.Name, out var parse))
            throw new FormatException("rich text: unknown " + (node.NodeType == XmlNodeType.Element ? "element <" + node.Name + ">" : "node " + node.Name));
        parse(node, sb);
    }

    void ParseChildren(XmlNode node, StringBuilder sb)
    {
        foreach (XmlNode child in node.ChildNodes) ParseNode(child, sb);
    }

    void ParseBold(XmlNode node, StringBuilder sb)
    {
        sb.Append(BuildInBoldNodeStart);
        ParseChildren(node, sb);
        sb.Append(BuildinBoldNodeEnd);
    }

    void ParseItalics(XmlNode node, StringBuilder sb)
    {
        sb.Append(BuildInItalicsNodeStart);
        ParseChildren(node, sb);
        sb.Append(BuildInItalicsNodeEnd);
    }

    // Attribute values go into the layout's tags as they are: the layout shows a tag it cannot read as text.
    void ParseFont(XmlNode node, StringBuilder sb)
    {
        // Both attributes are optional. Size opens first and closes last, so the two layout tags
        // nest properly.
        var size = node.Attributes?["size"]?.Value;
        var color = node.Attributes?["color"]?.Value;
        if (size != null) sb.AppendFormat(CultureInfo.InvariantCulture, BuildInSizeNodeStart, size);
        if (color != null) sb.AppendFormat(CultureInfo.InvariantCulture, BuildInColorNodeStart, color);
        ParseChildren(node, sb);
        if (color != null) sb.Append(BuildInColorNodeEnd);
        if (size != null) sb.Append(BuildInSizeNodeEnd);
    }

    /// <summary>
    /// Value is already unescaped: "&amp;amp;amp;" in the mark-up adds one character, "&amp;amp;".
    /// </summary>
    static void ParseTextNode(XmlNode node, StringBuilder sb) => sb.Append(node.Value);

    void ParseUnderline(XmlNode node, StringBuilder sb)
    {
        var tag = Next(_listUnderlineTag, ref _underlineTagCount);
        // With "ab" already written, underlining "cd" records 2 to 4, and the bar runs from quad 2
        // to quad 3. An empty element gives equal ends, which AddUnderlines skips.
        tag.startIndex = sb.Length;
        ParseChildren(node, sb);
        tag.endIndex = sb.Length;
    }

    void ParseHref(XmlNode node, StringBuilder sb)
    {
        var type = node.Attributes?["type"]?.Value ?? throw new FormatException("rich text: <a> needs the attribute \"type\"");
        // Taken before the children, so an outer link precedes one nested in it and FindLink
        // returns the outer.
        var tag = Next(_listHrefTag, ref _hrefTagCount);
        tag.type = type;
        tag.value = node.Attributes?["value"]?.Value ?? string.Empty;
        tag.startIndex = sb.Length;
        ParseChildren(node, sb);
        tag.endIndex = sb.Length;
    }

    void ParseSprite(XmlNode node, StringBuilder sb)
    {
        // All three attributes are checked before a record is taken, so a rejected tag leaves the
        // sprite count alone. A node without attributes fails here too, which keeps the XmlElement
        // cast below valid.
        string Required(string name) =>
            node.Attributes?[name]?.Value ?? throw new FormatException("rich text: <quad> needs the attribute \"" + name + "\"");
        var type = Required("type");
        var value = Required("value");
        var sizeText = Required("size");
        // The layout cannot make a square of no size: it would show the tag's own text, blanked, in its place.
        if (!float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !float.IsFinite(size) || !(size > 0))
            throw new FormatException("rich text: the size \"" + sizeText + "\" of <quad> is not a positive number");
        var tag = Next(_listSpriteTag, ref _spriteTagCount);
        tag.type = type;
        tag.value = value;
        tag.size = size;
        tag.startIndex = sb.Length;
        // The whole tag goes out for the layout to read; the range spans its full text, and
        // BlankSprites hides those quads.
        sb.Append(((XmlElement)node).OuterXml);
        tag.endIndex = sb.Length;
    }
}
