namespace Pavrin.Player.Tests.AppTests;

/// <summary>A copy of samples/first-screen-src (a screen with a Play button that counts stars) with test files
/// of a test's own under tests/, in a folder removed with it; and `pavrin test` run on it.</summary>
internal sealed class AppTree : IDisposable
{
    public AppTree(IReadOnlyDictionary<string, string> files)
    {
        root = Directory.CreateTempSubdirectory("pavrin-apptest-").FullName;
        source = Path.Combine(root, "src");
        var sample = Path.Combine(Path.GetDirectoryName(DemoApp.Source)!, "first-screen-src");
        foreach (var file in Directory.GetFiles(sample, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sample, file);
            if (relative.StartsWith("tests", StringComparison.Ordinal)) continue;
            var target = Path.Combine(source, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var (path, text) in files)
        {
            var target = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(target, text);
        }
    }

    public string root { get; }

    public string source { get; }

    public string junit => Path.Combine(root, "junit.xml");

    public PlayerProcess.Result Test(params string[] extra) =>
        PlayerProcess.Run(["test", source, .. extra], timeoutSeconds: 300);

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>The output's lines, without their line ends.</summary>
    public static List<string> Lines(string text) => DemoApp.Lines(text).Where(l => l.Length > 0).ToList();
}
