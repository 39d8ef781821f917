/*
 * Breaks one field at a time in a copy of the shipped level data and checks the error that loading
 * reports. The constructor copies the templates and levels into a temporary folder, a test edits a
 * file there, and LevelContent loads from that folder. Load is expected to throw a DataError with
 * file, field path and problem, while TryLoad returns null and writes to the log. An unedited copy
 * must load, which shows that the errors come from the edits and not from the copying.
 */
using Slingsong.Engine;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Tests.Generation;

/// <summary>A designer's slip in the shipped files stops the load with one error naming the file and the field.</summary>
public sealed class ShippedDataErrorsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so an edit made here reaches
    /// neither the next case nor the shipped files.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("slingsong-data-");

    public ShippedDataErrorsTests()
    {
        // Takes only files lying directly in these two folders; data moved into a subfolder would
        // be missing from the copy.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(LevelContent.DefaultFolder, "templates")).Concat(Directory.EnumerateFiles(Path.Combine(LevelContent.DefaultFolder, "levels"))))
        {
            // The path below the data folder is kept, because the loader looks for the same layout
            // and its errors name files by it, as in "levels/catalogue.json".
            var relative = Path.GetRelativePath(LevelContent.DefaultFolder, file);
            // File.Copy does not create folders, so the target's folder has to exist first;
            // creating one that is already there does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_folder.FullName, relative))!);
            File.Copy(file, Path.Combine(_folder.FullName, relative));
        }
    }

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// A row holds the file, the text to find, its replacement, and the field path and problem
    /// expected. Indexes in a path count from zero, so levelPlatforms[5] is the sixth entry.
    /// </summary>
    [Theory]
    [InlineData("templates/platforms.json", "\"material\": \"defaultGround\"", "\"material\": \"defaultGrund\"",
        "[0].components[1].material", "no material named \"defaultGrund\"; the materials are defaultGround")]
    [InlineData("templates/pads.json", "\"jumpVector\": \"./JumpVector\"", "\"jumpVector\": \"./JumpVectr\"",
        "[0].components[2].jumpVector", "no object \"JumpVectr\" inside template \"P_Jump\"")]
    [InlineData("templates/effects.json", "\"startLifetime\": [1.2, 2.0]", "\"startLifetime\": [2.0, 1.2]",
        "[0].components[0].startLifetime", "the range's minimum 2 is above its maximum 1.2")]
    [InlineData("templates/sections.json", "\"nextPlatformForJump\": \"./PadHigh/Aim\"", "\"nextPlatformForJump\": \"./PadHi/Aim\"",
        "[3].children[2].set.Jumper.nextPlatformForJump", "no object \"PadHi/Aim\" inside template \"Pack_PadChain\"")]
    [InlineData("levels/catalogue.json", "\"Hammer_M\"", "\"Hammer_MM\"",
        "levelPlatforms[5].gameObject", "no template named \"Hammer_MM\"")]
    [InlineData("templates/hazards.json", "\"isTrigger\": true, \"radius\": 0.3", "\"isTrigger\": true, \"radius\": -0.3",
        "[6].components[1].radius", "must be from 0.005 to 1000, got -0.3")]
    [InlineData("levels/generator.json", "\"minPlaformNumber\": 35", "\"minPlaformNumber\": 2000000000",
        "minPlaformNumber", "must be from 0 to 1000, got 2000000000")]
    [InlineData("levels/generator.json", "[1000, 35]", "[1000, 3500]",
        "levelRowIncrease", "rows must be from 0 to 1000, got 3500 at 1000")]
    [InlineData("levels/catalogue.json", "\"gap\": 1,", "\"gap\": 1000000,",
        "levelPlatforms[3].gap", "must be from 0 to 1000, got 1000000")]
    public void A_broken_field_is_named_with_its_file(string file, string find, string replace, string field, string problem)
    {
        var path = Path.Combine(_folder.FullName, file);
        var text = File.ReadAllText(path);
        // Stops the case here when the shipped file no longer holds the text, since the edit would
        // otherwise have nothing to break.
        Assert.Contains(find, text);
        File.WriteAllText(path, ReplaceFirst(text, find, replace));
        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });

        var e = Assert.Throws<DataError>(() => LevelContent.Load(runtime, _folder.FullName));

        Assert.Equal(file, e.File);
        Assert.Equal(field, e.FieldPath);
        Assert.Equal(problem, e.Problem);
    }

    [Fact]
    public void The_copied_data_itself_loads()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = new Log(null, TextWriter.Null) });
        Assert.NotNull(LevelContent.Load(runtime, _folder.FullName));
    }

    [Fact]
    public void A_broken_file_met_by_engine_after_engine_is_one_error_line_in_their_log()
    {
        var path = Path.Combine(_folder.FullName, LevelContent.CatalogueFile);
        // Keeps the first 300 characters, which ends the JSON in the middle. A catalogue shorter
        // than that would make the slice itself throw.
        File.WriteAllText(path, File.ReadAllText(path)[..300]);
        using var log = new Log(null, TextWriter.Null);
        // Three runtimes with two loads each meet the broken file six times, all through the one
        // shared log.
        for (var i = 0; i < 3; i++)
        {
            // The start's warm-up, the window's engine, and a level loaded again.
            using var runtime = new Runtime(new RuntimeOptions { Log = log });
            Assert.Null(LevelContent.TryLoad(runtime, _folder.FullName));
            Assert.Null(LevelContent.TryLoad(runtime, _folder.FullName));
        }

        // Six failures must leave a single line above Info, so the report has to be held back
        // across runtimes and not just within one.
        var line = Assert.Single(log.Recent, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, line.Level);
        // Only the start is compared, because the rest depends on where the cut falls in the
        // catalogue.
        Assert.StartsWith("level data cannot be used: levels/catalogue.json: line ", line.Message);
    }

    private static string ReplaceFirst(string text, string find, string replace)
    {
        // Only the first match is replaced, so a field path in the test data must point at the
        // first place the text occurs. Text that is absent gives -1 and a failing slice, which the
        // caller's check rules out.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }
}
