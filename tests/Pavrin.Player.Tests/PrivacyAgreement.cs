namespace Pavrin.Player.Tests;

/// <summary>The privacy agreement of the data folders the player's tests run with: a new data folder waits at
/// the privacy page for good in a headless run, so a run's "--data" folder is given the preference of a user
/// who agreed at an earlier run, unless the folder has preferences of its own (a test of the first run writes
/// them without the agreement).</summary>
internal static class PrivacyAgreement
{
    public const string File = "preferences.json";

    /// <summary>Gives the folder after "--data" in <paramref name="args"/>, if any, an earlier agreement.</summary>
    public static void GiveTo(IEnumerable<string> args)
    {
        var list = args.ToList();
        var i = list.IndexOf("--data");
        if (i >= 0 && i + 1 < list.Count) GiveTo(list[i + 1]);
    }

    public static void GiveTo(string dataFolder)
    {
        var file = Path.Combine(dataFolder, File);
        // A folder that cannot be made is left for pavrin to refuse (a test of that).
        if (System.IO.File.Exists(file) || !CanHold(dataFolder)) return;
        Directory.CreateDirectory(dataFolder);
        System.IO.File.WriteAllText(file, "{\"IsAgreePrivacy\": 1}");
    }

    static bool CanHold(string folder)
    {
        for (var d = new DirectoryInfo(folder); d != null; d = d.Parent)
        {
            if (System.IO.File.Exists(d.FullName)) return false;
            if (d.Exists) return true;
        }
        return true;
    }
}
