// Prints the oldest system each binary says it runs on, one line a file:
//   FILE<TAB>macos 15.0 arm64[,macos 15.0 x86_64]   from a Mach-O's LC_BUILD_VERSION (or LC_VERSION_MIN_MACOSX), each slice
//   FILE<TAB>windows 6.0                             from a PE's subsystem version
//   FILE<TAB>glibc 2.34                              the newest GLIBC_ version an ELF file needs ("glibc none": it needs none)
// Usage: dotnet run --project tools/MinimumOs -- FILE...   Exit code 1 when a file is none of these or is malformed.
using MinimumOs;

if (args.Length == 0)
{
    Console.Error.WriteLine("Usage: MinimumOs FILE...");
    return 2;
}
int failed = 0;
foreach (var path in args)
{
    try { Console.WriteLine($"{path}\t{Binary.Floor(File.ReadAllBytes(path))}"); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
    {
        Console.WriteLine($"{path}\tunknown ({e.Message})");
        failed++;
    }
}
return failed == 0 ? 0 : 1;
