// Clearing the colour buffer alone. raylib's ClearBackground clears the depth buffer too, which nothing here
// uses (no draw enables the depth or stencil test): on software GL that second clear of a 1280×720 window
// cost the rasteriser threads about as much CPU as the rest of an empty frame. The call goes through the
// GL library of the window's context (the window system's libGL, which raylib's GL loader found too).
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

internal static partial class ColorClear
{
    const uint ColorBufferBit = 0x4000;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    /// <summary>Fills the current target's colour buffer (the window or a render texture, within the scissor
    /// if one is set) with <paramref name="c"/>, as ClearBackground does, leaving depth and stencil alone.</summary>
    public static void Clear(Raylib_cs.Color c)
    {
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        GlClear(ColorBufferBit);
    }
}
