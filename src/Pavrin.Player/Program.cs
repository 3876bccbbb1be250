using Pavrin.Lua.Native;
using Pavrin.Player.Cli;

// LuaJIT must be mapped before the runtime's reservations surround it: re-executes once with LD_PRELOAD.
LuaPreload.Ensure();
return CommandLine.Run(args, Console.Out, Console.Error, outputIsTerminal: !Console.IsOutputRedirected);
