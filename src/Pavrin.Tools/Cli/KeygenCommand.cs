/*
 * Makes a key pair with UpdateKeys.Create and writes it as two text files, private key first. Run
 * refuses to start if either path is taken (code 2), and reports a failed write as code 1.
 */
using System.CommandLine;
using Pavrin.Tools.Publish;
using Command = System.CommandLine.Command;

namespace Pavrin.Tools.Cli;

/// <summary>`pavrin keygen FILE`: a key pair for signed updates: FILE (private, readable by its owner only)
/// and FILE.pub (public, for `pavrin build --update-key`).</summary>
internal static class KeygenCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "the private key file to write; the public key goes to FILE.pub" };
        var command = new Command("keygen", "make a key pair for signing updates") { file };
        command.SetAction(p => Run(p.GetValue(file)!, output, error));
        return command;
    }

    static int Run(string file, TextWriter output, TextWriter error)
    {
        var publicFile = file + ".pub";
        // Both paths are tested before a key is made, so an old public file alone also stops the
        // command, and a new private key never lands beside it.
        foreach (var f in new[] { file, publicFile })
            if (File.Exists(f) || Directory.Exists(f))
            {
                error.WriteLine("pavrin keygen: " + f + " exists; a key is never overwritten");
                return 2;
            }
        var (privatePem, publicPem) = UpdateKeys.Create();
        try
        {
            // The full path is needed for a bare name: "key" alone has an empty directory part,
            // which CreateDirectory rejects.
            var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
            Directory.CreateDirectory(dir);
            // Made with its owner-only mode from the start, so the key is never readable by others.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting UnixCreateMode throws on Windows, hence the test.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            // CreateNew fails with an IOException if the file has appeared since the check above,
            // so an existing key still survives.
            using (var stream = new FileStream(file, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(privatePem + "\n");
            File.WriteAllText(publicFile, publicPem + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("pavrin keygen: " + e.Message);
            return 1;
        }
        output.WriteLine("wrote the private key " + file + " (keep it secret) and the public key " + publicFile);
        return 0;
    }
}
