using Lanekeep.Desktop.Input;

namespace Lanekeep.Desktop.Tests.Input;

/// <summary>
/// The button hook of Linux and macOS finds the window layer's functions in raylib's shipped
/// libraries by their symbol tables. The expected values are read from the same files with llvm-nm
/// (raylib-cs 7.0.2); a newer package needs them read again.
/// </summary>
public class LibrarySymbolsTests
{
    private static readonly string[] Names = ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];

    private static string Shipped(string runtime, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", file);

    [Theory]
    [InlineData("linux-x64", "libraylib.so", 0xdb4b0, 0xd29b0, 0x19aeb0, 0x197c00)]
    [InlineData("osx-x64", "libraylib.dylib", 0x9d340, 0x9d990, 0x155c30, 0x152210)]
    [InlineData("osx-arm64", "libraylib.dylib", 0x8c2c0, 0x8c810, 0x120834, 0x11d4e0)]
    public void The_window_layer_functions_are_found_in_each_shipped_library(string runtime, string file, long init, long close, long setCallback, long currentContext)
    {
        var found = LibrarySymbols.Find(Shipped(runtime, file), Names);
        Assert.Equal(new[] { init, close, setCallback, currentContext }, Names.Select(n => found.GetValueOrDefault(n, -1)));
    }

    [Fact]
    public void The_windows_library_has_no_symbol_table_so_its_hook_takes_the_window_messages()
    {
        Assert.True(File.Exists(Shipped("win-x64", "raylib.dll")));
        Assert.Empty(LibrarySymbols.Find(Shipped("win-x64", "raylib.dll"), Names));
    }

    [Fact]
    public void A_file_that_is_no_library_or_is_missing_names_nothing()
    {
        string path = Path.Combine(Path.GetTempPath(), $"lanekeep-not-a-library-{Guid.NewGuid():N}");
        File.WriteAllBytes(path, [0xCF, 0xFA, 0xED, 0xFE, 1, 2, 3]);
        try { Assert.Empty(LibrarySymbols.Find(path, Names)); }
        finally { File.Delete(path); }
        Assert.Empty(LibrarySymbols.Find(path, Names));
    }
}
