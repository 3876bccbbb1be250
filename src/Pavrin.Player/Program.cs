using Pavrin.Player.Cli;

return CommandLine.Run(args, Console.Out, Console.Error, outputIsTerminal: !Console.IsOutputRedirected);
