namespace Pavrin.Testing;

/// <summary>The damaged inputs kept under tests/Pavrin.Fuzz/defects: each one once broke a decoder, and the
/// fuzz targets start from them as well as from the writers' output.</summary>
public static class Defects
{
    static readonly Lazy<string> Root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx")))
                return Path.Combine(dir.FullName, "tests", "Pavrin.Fuzz", "defects");
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    });

    /// <summary>The folder of the defect files.</summary>
    public static string Folder => Root.Value;

    /// <summary>The bytes of one defect file, by its path below the folder ("catalog/huge-string.bin").</summary>
    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Root.Value, name));

    /// <summary>The full path of one defect file.</summary>
    public static string PathOf(string name) => Path.Combine(Root.Value, name);
}
