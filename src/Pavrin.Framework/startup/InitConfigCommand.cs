// Startup step: the two configuration files that come with the app, "config.txt" then "channel.txt", each
// from the versioned data folder when an update delivered a copy there, else from the package.
using Core;
using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// Reads "config.txt" into <see cref="Config.Decode"/>, opens the log viewer if the environment now asks for
/// it (<see cref="Starter.TryStartupLogReporter"/>), then reads "channel.txt" into
/// <see cref="Config.DecodeChannel"/>. Both locations are chosen at the start. A file that cannot be read is
/// an error naming it and leaves the configuration as it was (a malformed one is refused by the decoder,
/// which names it); the step always completes with success, in a later frame. Main thread. Not visible to scripts.
/// </summary>
public sealed class InitConfigCommand : Command
{
    string? _urlConfig;
    string? _urlChannelConfig;

    protected override void StartCommand()
    {
        _urlConfig = FileUtil.GetFileUrl("config.txt");
        _urlChannelConfig = FileUtil.GetFileUrl("channel.txt");
        ResManager.instance.Load(_urlConfig, ResStorageType.Remote, OnConfigLoaded);
    }

    void OnConfigLoaded(PavResource handle)
    {
        if (Readable(handle))
        {
            var text = handle.GetText();
            Log.Warning("streamAssets内config.txt：\n" + text);
            Config.Decode(text);
        }
        Starter.instance?.TryStartupLogReporter();
        ResManager.instance.Load(_urlChannelConfig!, ResStorageType.Remote, OnChannelLoaded);
    }

    void OnChannelLoaded(PavResource handle)
    {
        if (Readable(handle))
        {
            var text = handle.GetText();
            Log.Warning("streamAssets内channel.txt：\n" + text);
            Config.DecodeChannel(text);
        }
        OnCompleted(Status.Success);
    }

    static bool Readable(PavResource handle)
    {
        if (string.IsNullOrEmpty(handle.error)) return true;
        Log.Error("configuration file " + handle.url + " cannot be read: " + handle.error + "; it is not applied");
        return false;
    }
}
