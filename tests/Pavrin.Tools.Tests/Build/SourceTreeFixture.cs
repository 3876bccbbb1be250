using System.CommandLine;
using Engine;
using Pavrin.Tools.Build;
using Pavrin.Tools.Cli;

namespace Pavrin.Tools.Tests.Build;

/// <summary>A temp folder for source trees and their builds, with the smallest tree that builds, ways to
/// change it, and the build run directly or through the `pavrin` commands.</summary>
public abstract class SourceTreeFixture : EngineFixture
{
    protected readonly string root = Path.Combine(Path.GetTempPath(), "pavrin-build-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
    protected string src => root + "/src";
    protected string output => root + "/out";

    protected const string Version = """{"version":"1.0.0","resUrl":"http://127.0.0.1:8765/update/","resVersions":[]}""";
    protected const string ConfigText = """{"env":"dev","config":"http://127.0.0.1:8765/config","httpServer":{},"url":{}}""";
    protected const string Channel = """{"channelId":"desktop","appUrl":"http://127.0.0.1:8765/app","wechat":{"appId":""},"baidu":{"appKey":""}}""";

    protected SourceTreeFixture() => Directory.CreateDirectory(root);

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The smallest tree that builds: the package files, an empty bundle map and Main.lua.</summary>
    protected void MinimalTree()
    {
        Write("version.txt", Version);
        Write("config.txt", ConfigText);
        Write("channel.txt", Channel);
        Write("bundles.json", "{}");
        Write("Lua/Main.lua", "print('main')");
    }

    protected void Write(string relative, string content) => WriteBytes(relative, System.Text.Encoding.UTF8.GetBytes(content));

    protected void WriteBytes(string relative, byte[] content)
    {
        var path = src + "/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    protected static byte[] Png(int side = 4) => new Texture2D(side, side).EncodeToPNG();

    /// <summary>A template named after its file, whose one child names each of <paramref name="references"/>.</summary>
    protected void Template(string assetPath, params string[] references)
    {
        var name = Path.GetFileNameWithoutExtension(assetPath);
        var refs = string.Join(", ", references.Select(r => $"\"{r}\""));
        Write(assetPath, $$$"""
            {"name": "{{{name}}}", "children": [{"name": "Child",
              "components": [{"type": "{{{typeof(TemplateReferences).FullName}}}", "fields": {"refs": [{{{refs}}}]}}]}]}
            """);
    }

    private protected BuildSummary Build() => ContentBuild.Run(src, output);

    /// <summary>The message of the build error the tree raises.</summary>
    protected string BuildError() => Assert.Throws<BuildException>(Build).Message;

    /// <summary>Whether <see cref="Pavrin"/> tells the commands that their output is a terminal.</summary>
    protected bool terminal = true;

    protected (int code, string output, string error) Pavrin(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var command = new RootCommand();
        foreach (var c in ToolCommands.Create(stdout, stderr, terminal)) command.Subcommands.Add(c);
        var parsed = command.Parse(args.Select(a => a.Replace("ROOT", root)).ToArray());
        var code = parsed.Errors.Count > 0 ? 2 : parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Every file below a folder, by relative path, with its bytes.</summary>
    protected static SortedDictionary<string, byte[]> Files(string folder) =>
        new(Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);
}
