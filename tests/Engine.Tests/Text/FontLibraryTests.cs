/*
 * Checks how FontLibrary loads font files and picks a face for each character. Tests of the normal
 * case use the library of the shared TextTestFonts fixture, while tests of missing, broken or
 * replaced files build their own over a private folder and collect its warnings in a list. Choose
 * is asked for a face directly, and TextRenderer then draws a word to show that the chosen face
 * really leaves ink.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

[Collection(TextCollection.Name)]
public sealed class FontLibraryTests(TextTestFonts fonts)
{
    [Fact]
    public void Skia_and_harfbuzz_natives_load_and_shape()
    {
        // The default typeface keeps the shipped fonts out of this test, so a failure here points
        // to the native libraries and not to the font files.
        using var shaper = new SKShaper(SKTypeface.Default);
        using var font = new SKFont(SKTypeface.Default, 20);
        var result = shaper.Shape("Hi", font);
        Assert.Equal(2, result.Codepoints.Length);
        Assert.True(result.Width > 0);
    }

    [Fact]
    public void Every_shipped_face_loads_without_warnings()
    {
        Assert.Empty(fonts.LoadWarnings);
        // The two sequences are compared in order, so this pins the order of the loaded files as
        // well as their names.
        Assert.Equal(
            ["NotoSans-Bold.ttf", "NotoSans-Regular.ttf", "NotoSansArabicUI-Bold.ttf", "NotoSansArabicUI-Regular.ttf",
                "NotoSansCJKsc-Bold.otf", "NotoSansCJKjp-Bold.otf", "NotoSansCJKkr-Bold.otf"],
            fonts.Library.LoadedFiles);
        Assert.True(File.Exists(Path.Combine(FontLibrary.DefaultFolder, "OFL.txt")));
    }

    [Theory]
    [InlineData("A", true, "zh", "NotoSans-Bold.ttf")]
    [InlineData("A", false, "zh", "NotoSans-Regular.ttf")]
    [InlineData("Ж", true, "zh", "NotoSans-Bold.ttf")]
    [InlineData("ế", true, "zh", "NotoSans-Bold.ttf")]
    [InlineData("ğ", true, "zh", "NotoSans-Bold.ttf")]
    [InlineData("م", true, "zh", "NotoSansArabicUI-Bold.ttf")]
    [InlineData("م", false, "zh", "NotoSansArabicUI-Regular.ttf")]
    [InlineData("广", true, "zh", "NotoSansCJKsc-Bold.otf")]
    [InlineData("意", true, "zh", "NotoSansCJKsc-Bold.otf")]
    [InlineData("意", true, "ja", "NotoSansCJKjp-Bold.otf")]
    [InlineData("の", true, "zh", "NotoSansCJKjp-Bold.otf")]
    [InlineData("한", true, "zh", "NotoSansCJKkr-Bold.otf")]
    [InlineData("意", true, "ko", "NotoSansCJKsc-Bold.otf")]
    [InlineData("同", false, "zh", "NotoSansCJKsc-Bold.otf")]
    public void Each_character_goes_to_the_first_face_that_has_it(string character, bool bold, string language, string expectedFile)
    {
        // Any language other than "ja" and "ko" counts as Simplified Chinese here.
        var han = language switch
        {
            "ja" => HanPreference.Japanese,
            "ko" => HanPreference.Korean,
            _ => HanPreference.SimplifiedChinese,
        };
        var cp = char.ConvertToUtf32(character, 0);
        // With no current run the choice rests on the character, weight and Han preference alone.
        // The preference is not binding: "の" under "zh" still goes to the Japanese file, and "意"
        // under "ko" falls to the Simplified Chinese one.
        var choice = fonts.Library.Choose(cp, bold, han, current: null);
        Assert.Equal(expectedFile, choice.Face.Name);
        Assert.True(choice.Face.Covers(cp));
        // Nothing is faked while a fitting file is loaded. "同" at regular weight also gets a Bold
        // file, and that needs no emboldening either.
        Assert.False(choice.Embolden);
    }

    [Fact]
    public void Punctuation_stays_in_the_face_of_the_run_it_follows()
    {
        var arabic = fonts.Library.Choose('م', true, HanPreference.SimplifiedChinese, null);
        // Passing the Arabic choice as current is what keeps the space and the digit in its face;
        // without it, Latin characters such as 'A' go to NotoSans.
        Assert.Same(arabic.Face, fonts.Library.Choose(' ', true, HanPreference.SimplifiedChinese, arabic).Face);
        Assert.Same(arabic.Face, fonts.Library.Choose('1', true, HanPreference.SimplifiedChinese, arabic).Face);

        var chinese = fonts.Library.Choose('你', true, HanPreference.SimplifiedChinese, null);
        Assert.Same(chinese.Face, fonts.Library.Choose('，', true, HanPreference.SimplifiedChinese, chinese).Face);

        // A letter of another script leaves the run.
        Assert.Equal("NotoSans-Bold.ttf", fonts.Library.Choose('a', true, HanPreference.SimplifiedChinese, arabic).Face.Name);
    }

    [Fact]
    public void Missing_folder_warns_once_and_latin_still_renders()
    {
        var warnings = new List<string>();
        // The folder is only named and never created, and the GUID keeps the name from matching a
        // real one.
        var folder = Path.Combine(Path.GetTempPath(), "slingsong-no-fonts-" + Guid.NewGuid().ToString("N"));
        using var library = new FontLibrary(folder, warnings.Add);

        // Drawing comes before the warnings are counted, so a second warning raised while
        // rendering would fail the test too.
        var bitmap = new TextRenderer(library).Render(new TextStyle(32), "Accept");

        var warning = Assert.Single(warnings);
        Assert.Contains(folder, warning);
        Assert.Empty(library.LoadedFiles);
        Assert.True(TextTestFonts.InkPixels(bitmap) > 100);
    }

    [Fact]
    public void Broken_bold_file_warns_by_name_and_bold_text_fakes_it_with_the_regular_face()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-fonts-").FullName;
        try
        {
            // The file has the expected name but unreadable content, which takes a different path
            // from a file that is absent.
            File.WriteAllBytes(Path.Combine(folder, "NotoSans-Bold.ttf"), "not a font at all"u8.ToArray());
            File.Copy(Path.Combine(FontLibrary.DefaultFolder, "NotoSans-Regular.ttf"), Path.Combine(folder, "NotoSans-Regular.ttf"));
            var warnings = new List<string>();
            using var library = new FontLibrary(folder, warnings.Add);

            // The predicate allows other warnings, since the folder holds only two of the shipped
            // files, but exactly one may name the broken file with this reason.
            Assert.Single(warnings, w => w.Contains("NotoSans-Bold.ttf") && w.Contains("not a usable font"));
            Assert.All(warnings, w => Assert.DoesNotContain("NotoSans-Regular.ttf", w));
            var choice = library.Choose('A', bold: true, HanPreference.SimplifiedChinese, null);
            Assert.Equal("NotoSans-Regular.ttf", choice.Face.Name);
            // Embolden tells the renderer to thicken the regular face, because no bold one could
            // be loaded.
            Assert.True(choice.Embolden);
            Assert.True(TextTestFonts.InkPixels(new TextRenderer(library).Render(new TextStyle(32), "Accept")) > 100);
        }
        finally
        {
            // The library is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Libraries_share_a_files_typeface_until_the_file_changes_and_outlive_each_other()
    {
        var folder = Directory.CreateTempSubdirectory("slingsong-fonts-").FullName;
        try
        {
            var file = Path.Combine(folder, "NotoSans-Regular.ttf");
            File.Copy(Path.Combine(FontLibrary.DefaultFolder, "NotoSans-Regular.ttf"), file);
            var warnings = new List<string>();
            // This library has no using, because the test disposes it half-way to see what that
            // does to the second one.
            var first = new FontLibrary(folder, warnings.Add);
            using var second = new FontLibrary(folder, warnings.Add);
            var shared = first.Primary(false).Face.Typeface;
            Assert.Same(shared, second.Primary(false).Face.Typeface);

            // One library let go leaves the other drawing with the same face.
            first.Dispose();
            // If disposing the first library freed the shared typeface, this drawing would be
            // working with a dead native object.
            Assert.True(TextTestFonts.InkPixels(new TextRenderer(second).Render(new TextStyle(32), "Accept")) > 100);

            // A file replaced is read afresh by the next library.
            File.Copy(Path.Combine(FontLibrary.DefaultFolder, "NotoSans-Bold.ttf"), file, overwrite: true);
            // The explicit time makes sure the replaced file carries a different timestamp,
            // whatever time the copy left on it.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
            using var third = new FontLibrary(folder, warnings.Add);
            // The second library is still alive and holds the old typeface, so the new one cannot
            // come from the old entry merely having been dropped.
            Assert.NotSame(shared, third.Primary(false).Face.Typeface);
            Assert.True(TextTestFonts.InkPixels(new TextRenderer(third).Render(new TextStyle(32), "Accept")) > 100);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
