using BenchmarkDotNet.Running;
using Lanekeep.Bench;

// No arguments runs every benchmark; otherwise the usual BenchmarkDotNet switches (--filter, --job ...).
BenchmarkSwitcher.FromAssembly(typeof(ContactBench).Assembly).Run(args.Length == 0 ? ["--filter", "*"] : args);
