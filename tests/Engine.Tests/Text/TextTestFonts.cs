/*
 * Builds one font library and a renderer over it, which xUnit shares between the test classes that
 * join the collection named at the end, and disposes the library when that collection is done.
 * InkPixels counts the pixels whose fourth byte, the alpha, is above zero, however faint.
 */
using Slingsong.Engine.Text;

namespace Slingsong.Engine.Tests.Text;

/// <summary>The shipped fonts, loaded once for all text tests; collects warnings instead of logging.</summary>
public sealed class TextTestFonts : IDisposable
{
    public TextTestFonts()
    {
        var warnings = new List<string>();
        Library = new FontLibrary(warnings.Add);
        // A copy, so a warning raised after loading does not appear in LoadWarnings.
        LoadWarnings = warnings.ToArray();
        Renderer = new TextRenderer(Library);
    }

    /// <summary>What loading the shipped fonts logged.</summary>
    public IReadOnlyList<string> LoadWarnings { get; }

    public FontLibrary Library { get; }

    public TextRenderer Renderer { get; }

    public void Dispose() => Library.Dispose();

    public static int InkPixels(TextBitmap bitmap)
    {
        var count = 0;
        for (var i = 3; i < bitmap.Pixels.Length; i += 4)
        {
            if (bitmap.Pixels[i] > 0)
            {
                count++;
            }
        }

        return count;
    }
}

[CollectionDefinition(Name)]
public sealed class TextCollection : ICollectionFixture<TextTestFonts>
{
    public const string Name = "shipped fonts";
}
