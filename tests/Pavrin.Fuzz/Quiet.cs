using System.Runtime.InteropServices;

namespace Pavrin.Fuzz;

/// <summary>
/// Points the process's standard output and error at /dev/null for a while, native writers included
/// (raylib prints a line for every image it refuses). What is written to <see cref="Console.Out"/> meanwhile
/// is kept and written out at the end.
/// </summary>
internal sealed partial class Quiet : IDisposable
{
    readonly int _out = -1, _err = -1;
    readonly TextWriter? _console;
    readonly StringWriter _kept = new();

    public Quiet()
    {
        Console.Out.Flush();
        var devNull = Open("/dev/null", 1 /* O_WRONLY */);
        if (devNull < 0) return;
        _out = Dup(1);
        _err = Dup(2);
        if (_out >= 0 && _err >= 0)
        {
            _console = Console.Out;
            Console.SetOut(_kept);
            Dup2(devNull, 1);
            Dup2(devNull, 2);
        }
        Close(devNull);
    }

    public void Dispose()
    {
        if (_console == null) return;
        Dup2(_out, 1);
        Dup2(_err, 2);
        Close(_out);
        Close(_err);
        Console.SetOut(_console);
        _console.Write(_kept.ToString());
        _console.Flush();
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
