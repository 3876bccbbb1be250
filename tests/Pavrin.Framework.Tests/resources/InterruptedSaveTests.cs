using System.Diagnostics;
using System.Text.Json;
using Framework;

namespace Pavrin.Framework.Tests.Resources;

/// <summary>
/// Saves interrupted for real, in a child process that saves a file and the preferences round after
/// round: killed with SIGKILL, or run out of disk (a small tmpfs where one can be mounted, else a file-size
/// limit). The file is always one whole round, and no temporary file outlives the next start.
/// </summary>
public sealed class InterruptedSaveTests : FolderFixture
{
    static string Child()
    {
        // tests/Pavrin.Framework.Tests/bin/CONFIG/net10.0 → tests/Pavrin.Fuzz/bin/CONFIG/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        var dll = Path.Combine(Defects.Folder, "..", "bin", here.Parent!.Name, here.Name, "Pavrin.Fuzz.dll");
        Assert.True(File.Exists(dll), "the child is not built: " + dll);
        return Path.GetFullPath(dll);
    }

    static Process Start(string fileName, params string[] args)
    {
        var info = new ProcessStartInfo(fileName) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>The round the saved file holds, after checking that it is exactly that round's file.</summary>
    static int WholeRound(string folder, bool growing)
    {
        var bytes = File.ReadAllBytes(Path.Combine(folder, "save.bin"));
        Assert.True(bytes.Length >= 4, "a torn file of " + bytes.Length + " bytes");
        var round = BitConverter.ToInt32(bytes);
        var expected = new byte[64 * 1024 + (growing ? round * 16 * 1024 : round % 7 * 4096)];
        Array.Fill(expected, (byte)(round % 251));
        BitConverter.TryWriteBytes(expected, round);
        Assert.True(expected.AsSpan().SequenceEqual(bytes), "the file of round " + round + " is torn (" + bytes.Length + " bytes)");
        return round;
    }

    static void AssertPreferencesWhole(string folder)
    {
        var path = Path.Combine(folder, "preferences.json");
        if (File.Exists(path)) JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
    }

    static string[] TempFiles(string folder) => Directory.GetFiles(folder, "*.tmp", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 });

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void A_save_killed_at_any_moment_leaves_a_whole_file_and_the_next_start_removes_its_temporary_file(int rounds)
    {
        var folder = root + "/killed";
        using var child = Start("dotnet", Child(), "save-loop", folder);
        var last = 0;
        while (last < rounds)
        {
            var line = child.StandardOutput.ReadLine();
            Assert.NotNull(line);
            Assert.StartsWith("saved ", line);
            last = int.Parse(line[6..]);
        }
        child.Kill();
        child.WaitForExit();

        // The round reported saved or a later one: the child goes on saving while its lines are read, and the
        // kill lands at any moment of a later round. Whichever it is, it is whole.
        Assert.True(WholeRound(folder, growing: false) >= last);
        AssertPreferencesWhole(folder);
        LeftoverFiles.Remove(folder);
        Assert.Empty(TempFiles(folder));
    }

    [Theory]
    [InlineData("a small disk")]
    [InlineData("a file-size limit")]
    public void A_disk_that_fills_refuses_the_save_keeps_the_last_whole_file_and_leaves_no_temporary_file(string limit)
    {
        var folder = root + "/full";
        Directory.CreateDirectory(folder);
        // A tmpfs of 1 MiB where this process may mount one; else the file-size limit.
        var mounted = limit == "a small disk" && Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder) == 0;
        try
        {
            // Under a size limit SIGXFSZ is ignored, so that writes fail instead; the runtime's own
            // double-mapped code memory would not start under it.
            using var child = mounted
                ? Start("dotnet", Child(), "save-loop", folder, "--until-full")
                : Start("bash", "-c", "trap '' XFSZ; ulimit -f 1024; export DOTNET_EnableWriteXorExecute=0; exec dotnet \"$0\" save-loop \"$1\" --until-full", Child(), folder);
            var output = child.StandardOutput.ReadToEnd();
            Assert.True(child.WaitForExit(60_000), "the child did not stop");
            Assert.Equal(0, child.ExitCode);
            Assert.Contains("refused ", output);

            var saved = output.Split('\n').Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..])).Max();
            Assert.Equal(saved, WholeRound(folder, growing: true));
            AssertPreferencesWhole(folder);
            // Nothing to sweep: a refused save removes what it had written.
            Assert.Empty(TempFiles(folder));
        }
        finally
        {
            if (mounted) Run("umount", folder);
        }
    }

    static int Run(string fileName, params string[] args)
    {
        try
        {
            using var p = Start(fileName, args);
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
