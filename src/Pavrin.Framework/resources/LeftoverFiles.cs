using System.Text.RegularExpressions;
using Engine;

namespace Framework;

/// <summary>
/// Removes the temporary files that saves and unpacks leave behind when the process is killed or the disk
/// fills while they write: ".savefile-….tmp" (<see cref="FileUtil.SaveFile(string, byte[])"/>),
/// ".unzip-….tmp" (<see cref="DirectoryUnzipper"/>), anywhere under the data folder, and the preferences'
/// "preferences.json.tmp" beside their file. Each is written under a name of its own and renamed over its
/// target only when whole, so none of them is ever data. Runs once per data folder and process, when the
/// app starts and before anything writes.
/// </summary>
public static partial class LeftoverFiles
{
    static readonly HashSet<string> Swept = new(StringComparer.Ordinal);

    /// <summary>Removes the leftovers under <see cref="AppFolders.Data"/> unless that folder was swept before
    /// in this process; returns how many went. Files that cannot be removed are skipped.</summary>
    public static int RemoveOnce()
    {
        var data = AppFolders.Data;
        lock (Swept)
            if (!Swept.Add(data)) return 0;
        return Remove(data);
    }

    /// <summary>Removes the leftovers under <paramref name="folder"/> now; returns how many went.</summary>
    public static int Remove(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            // Their names begin with a dot, which counts as hidden; links are not followed out of the folder.
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp", options))
            {
                var name = Path.GetFileName(file);
                var isPreferences = name == Preferences.FileName + ".tmp" &&
                    Path.GetFullPath(Path.GetDirectoryName(file)!) == Path.GetFullPath(folder);
                if (!isPreferences && !TempName().IsMatch(name)) continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info("removed " + removed + " temporary files that an interrupted save or unpack left in " + folder);
        return removed;
    }

    [GeneratedRegex(@"^\.(savefile|unzip)-[0-9a-f]{12}\.tmp\z", RegexOptions.CultureInvariant)]
    private static partial Regex TempName();
}
