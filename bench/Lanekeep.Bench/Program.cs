using BenchmarkDotNet.Running;
using Lanekeep.Bench;

// "--figures" prints the battle figures side by side in one quick run; no arguments runs every
// BenchmarkDotNet benchmark; otherwise the usual BenchmarkDotNet switches (--filter, --job ...).
if (args is ["--figures"]) return Figures.Run(Console.Out);
BenchmarkSwitcher.FromAssembly(typeof(ContactBench).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
return 0;
