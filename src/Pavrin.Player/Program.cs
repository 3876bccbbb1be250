using Pavrin.Lua.Native;
using Pavrin.Player.Cli;

// LuaJIT must be mapped before the runtime's reservations surround it: a run re-executes once with
// LD_PRELOAD. The tools (build, pack, publish, serve, --version) compile no traces and skip the second start.
if (args.Length > 0 && args[0] == "run") LuaPreload.Ensure();
return CommandLine.Run(args, Console.Out, Console.Error, outputIsTerminal: !Console.IsOutputRedirected);
