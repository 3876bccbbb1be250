/*
 * Starts an UpdateServer and keeps the process alive until a signal asks it to stop. Run checks
 * the folder, port and address (code 2 if wrong), starts the server (code 1 on an IOException),
 * then blocks on an event that the signal handlers set. The server's request log and the messages
 * here go to the same writer, so Run locks that writer before using it.
 */
using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Pavrin.Tools.Serve;
using Command = System.CommandLine.Command;

namespace Pavrin.Tools.Cli;

/// <summary>`pavrin serve DIR [--port N] [--host ADDRESS]`: serves a published folder, its configuration
/// answers and the error reports until SIGINT or SIGTERM (docs/deploying.md).</summary>
internal static class ServeCommand
{
    public const string Usage = "usage: pavrin serve DIR [--port N] [--host 127.0.0.1]";

    public static Command Create(TextWriter output, TextWriter error)
    {
        var dir = new Argument<string>("DIR") { Description = "the folder to serve (OUT of pavrin publish)" };
        var port = new Option<int>("--port") { Description = "the port (0: a free one)", DefaultValueFactory = _ => ServeOptions.DefaultPort };
        var host = new Option<string>("--host") { Description = "the address to listen on (default: loopback only)", DefaultValueFactory = _ => "127.0.0.1" };
        var command = new Command("serve", "serve a published update folder, configuration answers and error reports") { dir, port, host };
        command.SetAction(p => Run(p.GetValue(dir)!, p.GetValue(port), p.GetValue(host)!, output, error));
        return command;
    }

    static int Run(string dir, int port, string host, TextWriter output, TextWriter error)
    {
        if (!Directory.Exists(dir)) return Fail(error, 2, "no such folder: " + dir);
        if (port is < 0 or > 65535) return Fail(error, 2, "--port must be from 0 to 65535");
        // "localhost" is the only name accepted; other values must parse as an IP address, which
        // also means that the Parse on the next line cannot fail.
        if (host != "localhost" && !IPAddress.TryParse(host, out _)) return Fail(error, 2, "--host must be an IP address or localhost: " + host);
        if (host != "localhost" && !IPAddress.IsLoopback(IPAddress.Parse(host)))
            error.WriteLine("pavrin serve: warning: listening on " + host + ": other machines can reach this server");
        UpdateServer server;
        try
        {
            server = UpdateServer.StartAsync(new ServeOptions(dir, host, port) { requestLog = output }).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            return Fail(error, 1, e.Message);
        }
        // Declared before the registrations, so it is disposed after them and the handlers are
        // gone before the event they set.
        using var stop = new ManualResetEventSlim();
        // Cancel = true suppresses the default action of ending the process, which would skip the
        // shutdown below. The handler runs on another thread and only wakes the waiting one.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        lock (output)
        {
            // Prints server.url rather than the port argument, which may be 0.
            output.WriteLine("serving " + Path.GetFullPath(dir) + " at " + server.url);
            output.Flush();
        }
        stop.Wait();
        // Waits for the shutdown to finish, so "stopped" is printed only afterwards.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        lock (output) output.WriteLine("stopped");
        return 0;
    }

    static int Fail(TextWriter error, int code, string message)
    {
        error.WriteLine("pavrin serve: " + message);
        if (code == 2) error.WriteLine(Usage);
        return code;
    }
}
