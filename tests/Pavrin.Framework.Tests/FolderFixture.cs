using Core;
using Engine;
using Framework;

namespace Pavrin.Framework.Tests;

/// <summary>
/// A fresh engine (see <see cref="FrameFixture"/>) and three fresh app folders per test (data, package,
/// engine data under one temporary root), with the configuration classes recomputed from them.
/// </summary>
public abstract class FolderFixture : FrameFixture
{
    protected readonly string root;
    protected readonly string dataFolder;
    protected readonly string packageFolder;
    protected readonly string engineFolder;

    protected FolderFixture() : this(stepsWallClock: false) { }

    /// <inheritdoc cref="EngineFixture(bool)"/>
    protected FolderFixture(bool stepsWallClock) : base(stepsWallClock)
    {
        root = Path.Combine(Path.GetTempPath(), "pavrin-test-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');
        dataFolder = root + "/data";
        packageFolder = root + "/package";
        engineFolder = root + "/engine";
        Directory.CreateDirectory(packageFolder);
        Directory.CreateDirectory(engineFolder);
        AppFolders.Set(dataFolder, packageFolder, engineFolder);
        Config.Reset();
        FileConfig.Reset();
        LuaConst.Reset();
    }

    /// <summary>Writes a file (creating its folders) and returns its path.</summary>
    protected static string Touch(string path, string content = "x")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    protected IEnumerable<string> Lines(LogType type) => logged.Where(l => l.type == type).Select(l => l.text);

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
