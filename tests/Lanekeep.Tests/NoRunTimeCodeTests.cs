using System.Diagnostics;

namespace Lanekeep.Tests;

/// <summary>
/// The game as its own process makes no code at run time: freeing such code is what crashes the
/// .NET runtime under Wine. The JIT's own summary names every method it compiles, generated ones
/// as "(dynamicClass)", so this holds on any system.
/// </summary>
public class NoRunTimeCodeTests
{
    [Fact]
    public void The_tutorial_walk_compiles_no_generated_method()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Lanekeep.dll");
        string summary = Path.Combine(Path.GetTempPath(), $"lanekeep-jit-{Guid.NewGuid():N}.txt");
        // Through dotnet: the test runner is a program of its own, not the host the game runs under.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [program, "sim", "--tutorial", "--seed", "1"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.Environment["DOTNET_JitStdOutFile"] = summary;
        start.Environment["DOTNET_JitDisasmSummary"] = "1";
        try
        {
            using var game = Process.Start(start)!;
            string output = game.StandardOutput.ReadToEnd();
            game.StandardError.ReadToEnd();
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            Assert.Contains("\"finished\":true", output);
            var compiled = File.ReadAllLines(summary);
            Assert.True(compiled.Length > 100, "the JIT summary lists the game's methods");
            // The runtime's own marshalling stubs for calls into native code live as long as the process
            // and are never freed; they are the one kind of generated method allowed.
            Assert.DoesNotContain(compiled, l => l.Contains("(dynamicClass)", StringComparison.Ordinal) && !l.Contains("(dynamicClass):IL_STUB_PInvoke(", StringComparison.Ordinal));
        }
        finally { File.Delete(summary); }
    }
}
