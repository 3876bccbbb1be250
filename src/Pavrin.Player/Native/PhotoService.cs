using Engine;
using Pavrin.Player.Hosting;
using Pavrin.Player.Pages;

namespace Pavrin.Player.Native;

/// <summary>The photo service on the desktop: there is no camera, so both sources open the chooser over the
/// photos folder of the data folder (<see cref="PhotoChooser"/>). Main thread.</summary>
public static class PhotoService
{
    /// <summary>The full class name the service is registered under.</summary>
    public const string ClassName = "com.pavrin.tidelark.service.PhotoService";

    public static NativeClass ToNativeClass() => new NativeClass(ClassName)
        .Method("takePhoto", args =>
        {
            Log.Info("takePhoto(" + NativeArgs.Text(args, 0) + "): choosing from " + PhotoChooser.Folder);
            PhotoChooser.Open(AppScene.StarterObjectName);
        });
}
