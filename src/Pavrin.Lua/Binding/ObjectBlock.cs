using System.Runtime.InteropServices;

namespace Pavrin.Lua;

/// <summary>The memory block of a host object's userdata: a marker that tells it from other userdata
/// (files, native modules' objects) and the handle id in the state's <see cref="ObjectTable"/>.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ObjectBlock
{
    public const uint Marker = 0x4F425650; // "PVBO"

    public uint marker;
    public int id;
}
