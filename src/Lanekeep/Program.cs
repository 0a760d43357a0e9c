/*
 * Attaches the parent console before the context is built, then exits with GameCommandLine's
 * result.
 */
using Lanekeep.Cli;

WindowsConsole.AttachToParent();
return GameCommandLine.Run(args, CliContext.FromConsole());
