using Pavrin.Lua.Native;
using Pavrin.Player.Cli;

// LuaJIT must be mapped before the runtime's reservations surround it: a run (and a test process of
// `pavrin test`, which runs the app) re-executes once with LD_PRELOAD. The tools (build, pack, publish,
// serve, --version) and the test runner itself compile no traces and skip the second start.
if (args.Length > 0 && (args[0] == "run" || args[0] == "test" && args.Contains("--result"))) LuaPreload.Ensure();
return CommandLine.Run(args, Console.Out, Console.Error, outputIsTerminal: !Console.IsOutputRedirected);
