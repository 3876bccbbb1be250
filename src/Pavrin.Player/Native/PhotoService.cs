using Engine;

namespace Pavrin.Player.Native;

/// <summary>The photo service on the desktop: there is no chooser or camera yet, so a request is logged and
/// answered with nothing, as a cancelled one is. Main thread.</summary>
public static class PhotoService
{
    /// <summary>The full class name the service is registered under.</summary>
    public const string ClassName = "com.pavrin.tidelark.service.PhotoService";

    public static NativeClass ToNativeClass() => new NativeClass(ClassName)
        .Method("takePhoto", args => Log.Info("takePhoto(" + NativeArgs.Text(args, 0) + "): no photo chooser on this desktop; cancelled"));
}
