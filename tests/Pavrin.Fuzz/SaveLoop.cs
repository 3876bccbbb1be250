using Engine;
using Framework;

namespace Pavrin.Fuzz;

/// <summary>
/// The crash tests' child: saves "save.bin" in a folder round after round, each round's file of another
/// size and wholly of that round's byte, and the preferences with the round's number. A reader can tell a
/// whole file from a torn one by its bytes alone.
/// </summary>
internal static class SaveLoop
{
    public const string FileName = "save.bin";

    /// <summary>The file of round <paramref name="round"/>: its length and every byte tell the round.</summary>
    public static byte[] Content(int round, bool growing = false)
    {
        var bytes = new byte[64 * 1024 + (growing ? round * 16 * 1024 : round % 7 * 4096)];
        Array.Fill(bytes, (byte)(round % 251));
        BitConverter.TryWriteBytes(bytes, round);
        return bytes;
    }

    public static int Run(string[] args)
    {
        var folder = args[0];
        var untilFull = args.Contains("--until-full");
        AppFolders.Set(folder, folder, folder);
        Log.ConsoleLevel = LogType.Exception;
        var refused = 0;
        for (var round = 1; ; round++)
        {
            // Growing rounds pass any size limit too, where the disk itself is not small.
            var saved = FileUtil.SaveFile(Path.Combine(folder, FileName), Content(round, growing: untilFull));
            Preferences.SetInt("round", round);
            Preferences.Save();
            refused = saved ? 0 : refused + 1;
            Console.Out.WriteLine((saved ? "saved " : "refused ") + round);
            Console.Out.Flush();
            if (untilFull && refused >= 3) return 0;
            // A file that keeps growing fills a small disk in a few rounds.
            if (untilFull) FileUtil.SaveFile(Path.Combine(folder, "filler-" + round + ".bin"), new byte[32 * 1024]);
        }
    }
}
