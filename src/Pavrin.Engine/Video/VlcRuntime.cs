// Video playback: the VideoPlayer component decodes with libVLC 3 (the system's libvlc.so.5 through the
// LibVLCSharp binding) into buffers of ours. Pictures arrive through libVLC's video callbacks (RV32, made
// RGBA on its thread) and sound as 44.1 kHz 16-bit stereo through its audio callbacks (made float), both on
// libVLC's threads; the component hands them to the main thread (a short queue of pictures and a PcmStream,
// each lock held only for a swap or a copy) and, once per engine frame, presents the next picture: one
// texture upload through the platform's graphics device, drawn by the batch into a render texture or on a
// camera's near plane. Clips packed in a
// bundle are read from memory through a media input; URLs go through libVLC's own access modules.
// It deliberately does not seek, loop, change speed or show subtitles.
using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Engine;

/// <summary>
/// The one libVLC instance of the process: the library is loaded by its soname ("libvlc.so.5", so no
/// development package is needed) and initialised once, on first use, with no window, no on-screen
/// display and software decoding. Thread-safe; what it holds never changes once made.
/// </summary>
internal static class VlcRuntime
{
    static readonly Lazy<(LibVLC? vlc, string? error)> Instance = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The instance, or null with the reason when libVLC cannot be loaded here.</summary>
    public static LibVLC? Get(out string? error)
    {
        var (vlc, why) = Instance.Value;
        error = why;
        return vlc;
    }

    static (LibVLC?, string?) Make()
    {
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, Resolve);
        }
        catch (InvalidOperationException)
        {
            // A resolver was set already (by another host in the process); it is used as it is.
        }
        try
        {
            Core.Initialize();
            var vlc = new LibVLC(enableDebugLogs: false,
                "--quiet", "--no-xlib", "--no-video-title-show", "--no-osd", "--no-stats", "--no-spu",
                "--no-sub-autodetect-file", "--no-snapshot-preview", "--avcodec-hw=none", "--no-lua");
            return (vlc, null);
        }
        catch (Exception e) when (e is DllNotFoundException or VLCException or EntryPointNotFoundException or TypeInitializationException)
        {
            return (null, "libVLC could not be loaded (" + e.Message + "); install libvlc5 and vlc-plugin-base");
        }
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        var soname = name switch
        {
            "libvlc" => "libvlc.so.5",
            "libvlccore" => "libvlccore.so.9",
            _ => null,
        };
        if (soname != null && NativeLibrary.TryLoad(soname, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
