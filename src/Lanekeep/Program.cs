using Lanekeep.Cli;

return GameCommandLine.Run(args, CliContext.FromConsole());
