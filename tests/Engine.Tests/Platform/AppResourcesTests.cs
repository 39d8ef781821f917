/*
 * Checks how AppResources.LoadParsed shares and refreshes parsed text, with real .txt files in a
 * temporary folder made for each test instance and deleted by Dispose. Separate AppResources
 * instances read the same folder, so a shared result shows that the parsed value outlives the
 * instance that loaded it.
 */
using Slingsong.Engine.Platform;

namespace Slingsong.Engine.Tests.Platform;

public sealed class AppResourcesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slingsong-resources-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_folder, name + ".txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_resource_is_parsed_once_for_every_reader_until_its_file_changes()
    {
        var path = Write("words", "one two");
        var parses = 0;
        string[] Parse(string text)
        {
            parses++;
            return text.Split(' ');
        }

        var first = new AppResources(_folder).LoadParsed("words", Parse, out var problem);
        var second = new AppResources(_folder).LoadParsed("words", Parse, out _);
        Assert.Null(problem);
        Assert.Equal(["one", "two"], first!);
        Assert.Same(first, second);
        Assert.Equal(1, parses);

        File.WriteAllText(path, "three");
        // Moves the write time a minute ahead, so the change shows even when both writes fall
        // within the file system's time resolution.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(["three"], new AppResources(_folder).LoadParsed("words", Parse, out _)!);
        Assert.Equal(2, parses);
    }

    [Fact]
    public void A_missing_or_unreadable_resource_gives_nothing_and_says_why_each_time()
    {
        var resources = new AppResources(_folder);
        Assert.Null(resources.LoadParsed("absent", text => text, out var none));
        // A missing file gives null without a problem text, unlike one that cannot be decoded.
        Assert.Null(none);

        // The byte 0xFF never occurs in UTF-8, so decoding fails; the second pass checks that the
        // failure is told again.
        File.WriteAllBytes(Path.Combine(_folder, "broken.txt"), [0x41, 0xFF, 0x42]);
        for (var i = 0; i < 2; i++)
        {
            Assert.Null(resources.LoadParsed("broken", text => text, out var problem));
            Assert.Contains("not valid UTF-8", problem);
        }
    }
}
