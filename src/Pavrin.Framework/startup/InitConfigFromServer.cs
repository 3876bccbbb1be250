// Startup step: the configuration server's overrides of the server and URL maps, asked for once the loading
// screen is up. Offline, failed or timed out, the configuration of the two files stays in force.
using Core;
using Engine;
using Framework;

namespace Pavrin.Scripts.Start;

/// <summary>
/// Posts {"env", "appName", "channel", "ver"} (in this order; null values sent as null) to
/// <see cref="Config.UrlConfig"/> with a 3-second time-out and applies a successful answer through
/// <see cref="Config.OverrideFromServer"/>; an answer that is not a JSON object with "httpServer" and "url"
/// is refused with an error and changes nothing. Without a network connection it completes at once, sends
/// nothing and logs nothing; without a configuration server URL it completes at once with a warning. Always
/// completes with success. Main thread. Not visible to scripts.
/// </summary>
public sealed class InitConfigFromServer : Command
{
    /// <summary>The app's name as the configuration server knows it.</summary>
    public const string AppName = "tidelark";

    /// <summary>Seconds the server has to answer.</summary>
    public const int TimeOutSecond = 3;

    protected override void StartCommand()
    {
        if (Network.internetReachability == NetworkReachability.NotReachable)
        {
            OnCompleted(Status.Success);
            return;
        }
        var url = Config.UrlConfig;
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("no configuration server (\"config\" of config.txt); the configuration files stay in force");
            OnCompleted(Status.Success);
            return;
        }
        var request = new HttpRequest_JsonData(url) { TimeOutSecond = TimeOutSecond };
        request.AddParameter("env", Config.Env);
        request.AddParameter("appName", AppName);
        request.AddParameter("channel", Config.ChannelId);
        request.AddParameter("ver", Config.LocalVersion);
        HttpManager.instance.Request(request, OnResponse);
        Log.Warning("请求Server返回config.txt：\n" + string.Format("-env:{0}\n-appName:{1}\n-channel:{2}\n-version:{3}",
            Config.Env, AppName, Config.ChannelId, Config.LocalVersion));
    }

    void OnResponse(HttpResponse response)
    {
        if (string.IsNullOrEmpty(response.error))
        {
            var text = (response as HttpResponse_Lua)?.text;
            Log.Warning("Server返回的config.txt：\n" + text);
            if (ConfigJson.TryParseObject(text, out var answer, out var reason)) Config.OverrideFromServer(answer);
            else Log.Error("configuration server answer is not applied: " + reason);
        }
        OnCompleted(Status.Success);
    }
}
