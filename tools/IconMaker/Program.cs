// Writes the application icons of the game from one SVG of its art:
//   lanekeep.png (256 px, the Linux desktop icon), lanekeep.ico (Windows), lanekeep.icns (macOS).
// Usage: dotnet run --project tools/IconMaker -- KEEP.svg OUT_DIR
using IconMaker;
using Lanekeep.Desktop.Art;

if (args.Length != 2)
{
    Console.Error.WriteLine("Usage: IconMaker KEEP.svg OUT_DIR");
    return 2;
}
var (svgPath, outDir) = (args[0], args[1]);
if (!File.Exists(svgPath))
{
    Console.Error.WriteLine($"IconMaker: no file '{svgPath}'.");
    return 1;
}
Directory.CreateDirectory(outDir);

using var art = new IconArt(svgPath);
var png = new Dictionary<int, byte[]>();
foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 }) png[size] = art.Png(size);

File.WriteAllBytes(Path.Combine(outDir, "lanekeep.png"), png[256]);
File.WriteAllBytes(Path.Combine(outDir, "lanekeep.ico"), IconFiles.Ico(new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, png[s])).ToList()));
File.WriteAllBytes(Path.Combine(outDir, "lanekeep.icns"), IconFiles.Icns(new[] { 16, 32, 64, 128, 256, 512, 1024 }.Select(s => (s, png[s])).ToList()));
Console.WriteLine($"IconMaker: wrote lanekeep.png, lanekeep.ico and lanekeep.icns to {outDir}");
return 0;
