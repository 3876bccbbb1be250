using System.Text.Json.Nodes;

namespace Pavrin.Player.Tests;

/// <summary>The demo app as the player's build made it (samples/demo-src built into "demo/" beside the
/// player), copies of it to change, and data folders to run it with.</summary>
internal static class DemoApp
{
    /// <summary>The built demo that `pavrin run` runs without --app.</summary>
    public static string Built => Path.Combine(AppContext.BaseDirectory, "demo");

    /// <summary>The demo's source tree.</summary>
    public static string Source
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return Path.Combine(dir.FullName, "samples", "demo-src");
            throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A copy of the built demo at <paramref name="to"/>; with <paramref name="serverBase"/> its
    /// configuration names that server ("config" and "update/latest_version.txt" below it).</summary>
    public static string Copy(string to, string? serverBase = null)
    {
        foreach (var file in Directory.GetFiles(Built, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(Built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        if (serverBase != null)
        {
            var config = Path.Combine(to, "package", "config.txt");
            var json = JsonNode.Parse(File.ReadAllText(config))!.AsObject();
            json["config"] = serverBase + "config";
            json["httpServer"] = new JsonObject { ["logHttpServer"] = serverBase + "log" };
            json["url"] = new JsonObject { ["appVersionFile"] = serverBase + "update/latest_version.txt" };
            File.WriteAllText(config, json.ToJsonString());
        }
        return to;
    }

    /// <summary>A data folder in which the user has already agreed to the privacy terms.</summary>
    public static string AgreedData(string dir)
    {
        PrivacyAgreement.GiveTo(dir);
        return dir;
    }

    public static List<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
}
