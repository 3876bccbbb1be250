/*
 * Connects the publish subcommand to UpdatePublisher.Run, which does the comparing and writing.
 * Create gathers the options into a PublishOptions, and Run checks the paths, shows progress
 * through a PercentLine and then turns the PublishResult into text. Warnings go to the error
 * stream and the outcome to the output. Code 2 stands for a wrong call, 1 for a failed publish,
 * and 0 for the rest, including a run that found nothing to publish.
 */
using System.CommandLine;
using Pavrin.Tools.Publish;
using Command = System.CommandLine.Command;

namespace Pavrin.Tools.Cli;

/// <summary>`pavrin publish OLD NEW OUT`: what changed between two builds of one app version as one more
/// resource version in OUT (docs/deploying.md).</summary>
internal static class PublishCommand
{
    public const string Usage = "usage: pavrin publish OLD NEW OUT [--force] [--key FILE] [--res-version V] [--res-url URL]";

    public static Command Create(TextWriter output, TextWriter error, bool terminal)
    {
        var oldBuild = new Argument<string>("OLD") { Description = "the build output the app has (pavrin build)" };
        var newBuild = new Argument<string>("NEW") { Description = "the build output to update it to" };
        var target = new Argument<string>("OUT") { Description = "the folder a static host serves: version.txt and the archives" };
        var force = new Option<bool>("--force") { Description = "the update may not be declined" };
        var key = new Option<string?>("--key") { Description = "a private key (pavrin keygen) to sign version.txt with" };
        var resVersion = new Option<string?>("--res-version") { Description = "the new resource version's name (default: APPVERSION.N)" };
        var resUrl = new Option<string?>("--res-url") { Description = "the URL OUT is served at, written as the version file's resUrl" };
        var command = new Command("publish", "publish the changes between two builds as a resource update")
        {
            oldBuild, newBuild, target, force, key, resVersion, resUrl,
        };
        command.SetAction(p => Run(p.GetValue(oldBuild)!, p.GetValue(newBuild)!, p.GetValue(target)!,
            new PublishOptions(p.GetValue(force), p.GetValue(key), p.GetValue(resVersion), p.GetValue(resUrl)), output, error, terminal));
        return command;
    }

    static int Run(string oldBuild, string newBuild, string target, PublishOptions options, TextWriter output, TextWriter error, bool terminal)
    {
        // OLD and NEW must both exist already, as they are only compared.
        foreach (var dir in new[] { oldBuild, newBuild })
            if (!Directory.Exists(dir)) return Fail(error, 2, "no such folder: " + dir);
        // OUT may be a folder that does not exist yet; only an empty path or an existing file is
        // refused.
        if (target.Length == 0 || File.Exists(target)) return Fail(error, 2, "OUT must be a folder: " + target);
        if (options.keyFile != null && !File.Exists(options.keyFile)) return Fail(error, 2, "no such key file: " + options.keyFile);

        var line = new PercentLine(output, "packing", terminal);
        PublishResult result;
        try
        {
            // line.Show is the progress callback, called with steps done and steps in total.
            // Exceptions other than the three kinds caught below pass through to the caller.
            result = UpdatePublisher.Run(oldBuild, newBuild, target, options, line.Show);
        }
        catch (Exception e) when (e is PublishException or IOException or UnauthorizedAccessException)
        {
            // Closes a percentage left open on a terminal, so that the message starts on its own
            // line.
            line.End();
            return Fail(error, 1, e.Message);
        }
        line.End();
        // Both loops only warn: the update is already made when they run, and the exit code stays
        // 0. A script that must notice such paths has to read the error stream.
        foreach (var path in result.deleted)
            error.WriteLine("pavrin publish: warning: " + path + " is in OLD but not in NEW; an update cannot delete it, so apps keep it");
        foreach (var path in result.builtIn)
            error.WriteLine("pavrin publish: warning: " + path + " changed, but it is built into the app; an update cannot deliver it");
        // A non-null entry means a new resource version was added. With a null entry, an empty
        // file list means the builds do not differ, and a filled one that their difference was
        // published before. In those two cases changedOut still tells whether OUT was modified.
        if (result.entry != null)
            output.WriteLine($"published resource version {result.entry.version}: {result.files.Count} files in {result.entry.url} " +
                $"({result.entry.size} bytes, md5 {result.entry.md5}) into {target}");
        else if (result.files.Count == 0)
            output.WriteLine("nothing changed between " + oldBuild + " and " + newBuild + (result.changedOut ? "; " + target + " updated" : "; " + target + " left as it is"));
        else
            output.WriteLine("already published" + (result.changedOut ? "; " + target + " updated" : ": " + target + " left as it is"));
        return 0;
    }

    /// <summary>
    /// The usage line follows only for code 2, where the arguments were at fault.
    /// </summary>
    static int Fail(TextWriter error, int code, string message)
    {
        error.WriteLine("pavrin publish: " + message);
        if (code == 2) error.WriteLine(Usage);
        return code;
    }
}
