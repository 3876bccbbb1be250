/*
 * Builds MessagePack input byte by byte. Each call appends to one list and returns the same
 * object, so calls can be chained until ToArray copies the result out. The caller chooses the size
 * of a header, and nothing compares a count with the elements that follow, so incomplete documents
 * can be built too.
 */
using System.Buffers.Binary;
using System.Text;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>Hand-made MessagePack bytes in a chosen container and string form, for documents that our own
/// writer would never produce (map 32, str 32, damaged ones).</summary>
public sealed class MsgPackBytes
{
    public enum Form { Fix, Bits8, Bits16, Bits32 }

    readonly List<byte> _bytes = new();

    public MsgPackBytes Map(int count, Form form = Form.Fix) => Header(count, form, 0x80, 0xde, 0xdf);

    public MsgPackBytes Array(int count, Form form = Form.Fix) => Header(count, form, 0x90, 0xdc, 0xdd);

    public MsgPackBytes Str(string text, Form form = Form.Fix) => Str(Encoding.UTF8.GetBytes(text), form);

    public MsgPackBytes Str(byte[] utf8, Form form = Form.Fix)
    {
        switch (form)
        {
            // The length sits in the low five bits, so this form holds up to 31 bytes: 3 bytes
            // give 0xa0 | 3 = 0xa3.
            case Form.Fix: _bytes.Add((byte)(0xa0 | utf8.Length)); break;
            case Form.Bits8: _bytes.Add(0xd9); _bytes.Add((byte)utf8.Length); break;
            default: Header(utf8.Length, form, 0, 0xda, 0xdb); break;
        }
        _bytes.AddRange(utf8);
        return this;
    }

    public MsgPackBytes Raw(params byte[] bytes)
    {
        _bytes.AddRange(bytes);
        return this;
    }

    public byte[] ToArray() => _bytes.ToArray();

    MsgPackBytes Header(int count, Form form, byte fix, byte bits16, byte bits32)
    {
        // Maps and arrays have four bits for the count, up to 15: a map of 2 gives 0x82.
        if (form == Form.Fix) { _bytes.Add((byte)(fix | count)); return this; }
        var size = form == Form.Bits32 ? 4 : 2;
        _bytes.Add(form == Form.Bits32 ? bits32 : bits16);
        var number = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, count);
        // Keeps the low end of the big-endian number: 300 is 00 00 01 2C, of which the 16-bit form
        // writes 01 2C.
        _bytes.AddRange(number[(4 - size)..]);
        return this;
    }
}
