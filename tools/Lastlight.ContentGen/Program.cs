using Lastlight.ContentGen;
using Lastlight.ContentGen.Art;

// Usage: dotnet run --project tools/Lastlight.ContentGen -- [--out DIR] [--sheets DIR] [art] [sound] [data]
// With no step named, every step runs. DIR defaults to ./content.
string outDir = "content";
string? sheets = null;
var steps = new HashSet<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out") outDir = args[++i];
    else if (args[i] == "--sheets") sheets = args[++i];
    else if (args[i] == "--sheet-of") { ContactSheet.Write(args[i + 1], args[(i + 2)..], 128, 6); return; }
    else steps.Add(args[i]);
}
if (steps.Count == 0) steps.UnionWith(new[] { "art", "sound", "data" });

if (steps.Contains("art"))
{
    ArtSet.WriteAll(outDir);
    Console.WriteLine($"art: {Png.Count} pictures, {Png.TotalBytes / 1024} KiB");
    if (sheets != null) ArtSet.WriteSheets(outDir, sheets);
}
if (steps.Contains("sound"))
{
    var n = Lastlight.ContentGen.Sound.SoundSet.WriteAll(outDir);
    Console.WriteLine($"sound: {n} clips");
}
if (steps.Contains("data"))
{
    Lastlight.ContentGen.Data.DataSet.WriteAll(outDir);
}
