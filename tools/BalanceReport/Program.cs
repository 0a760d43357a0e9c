/*
 * Runs the balance command on the console, returning its result as exit code.
 */
using Lanekeep.Cli;
using Lanekeep.Tools.Balance;

return BalanceCommand.Run(args, CliContext.FromConsole());
