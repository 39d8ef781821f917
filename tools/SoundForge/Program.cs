/*
 * Renders the whole sound library into the folder given as the only argument and prints a summary,
 * or returns 2 on wrong usage.
 */
using Slingsong.SoundForge.Library;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/SoundForge -- <sounds folder>   (the game's is src/Game/data/sounds)");
    return 2;
}

var root = Path.GetFullPath(args[0]);
var files = SoundLibrary.WriteAll(root);
long bytes = files.Sum(f => new FileInfo(Path.Combine(root, f)).Length);
Console.WriteLine($"wrote {files.Count} files, {bytes / 1024} KiB, to {root}");
return 0;
