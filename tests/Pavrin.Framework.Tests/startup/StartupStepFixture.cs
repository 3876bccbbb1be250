using System.Security.Cryptography;
using Framework;
using Pavrin.Framework.Tests.Resources;
using Start;
using Version = Framework.Version;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>
/// The startup steps over real files (the fixture's package and data folders) and a loopback server that
/// plays the update and configuration servers. Version records are written as the tools and the update
/// write them.
/// </summary>
public abstract class StartupStepFixture : ResourceFixture
{
    protected readonly ResourceServer server = new();

    // The steps see a connection whatever the interfaces of the machine running the tests, unless a test
    // takes it away.
    protected StartupStepFixture() => Engine.Network.simulatedReachability = Engine.NetworkReachability.ReachableViaLocalAreaNetwork;

    protected static void GoOffline() => Engine.Network.simulatedReachability = Engine.NetworkReachability.NotReachable;

    /// <summary>Where the app of the test keeps its data: the versioned folder once the paths are bound.</summary>
    protected static string LocalVersionFile => FileConfig.LocalPath + "/version.txt";

    protected static Version Record(string version, string resUrl = "http://127.0.0.1:9/res", params ResVersion[] entries)
    {
        var v = new Version { version = version, resUrl = resUrl };
        foreach (var e in entries) v.AddResVersion(e);
        return v;
    }

    protected static ResVersion Entry(string version, long size = 100, bool force = false, string? md5 = null) =>
        new() { version = version, url = version + ".zip", md5 = md5 ?? "0", size = size, forceUpdate = force };

    protected void WritePackageVersion(Version v) => File.WriteAllText(packageFolder + "/version.txt", v.Encode());

    /// <summary>Packs <paramref name="files"/> (relative path → content) into an update archive.</summary>
    protected byte[] Archive(params (string path, string content)[] files)
    {
        var source = root + "/pack-" + Guid.NewGuid().ToString("N")[..8];
        foreach (var (path, content) in files) Touch(source + "/" + path, content);
        var file = source + ".zip";
        new DirectoryZipper(source, file).Start();
        return File.ReadAllBytes(file);
    }

    protected static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Starts <paramref name="command"/> with the context and steps frames until it completes.</summary>
    protected void Run(Command command, StartContext context, int maxFrames = 110)
    {
        var done = false;
        command.completedEvent += _ => done = true;
        command.Start(context);
        RunUntil(() => done, maxFrames);
        Assert.Equal(Command.Status.Success, command.status);
    }

    public override void Dispose()
    {
        server.Dispose();
        HttpManager.instance.Dispose();
        base.Dispose();
    }
}
