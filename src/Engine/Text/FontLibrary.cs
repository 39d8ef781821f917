using SkiaSharp;

namespace Slingsong.Engine.Text;

/// <summary>
/// The typefaces the game ships (src/Engine/Fonts, copied next to the executable), loaded once.
/// Characters pick their face by coverage: the first face in <see cref="FallbackOrder"/> that has
/// the glyph. Missing or unreadable files cost one warning each and their characters fall through
/// to the next face, ending at the system default typeface, so text always draws something.
/// The typefaces themselves are read once per process and shared by every library (engines in one
/// process: the bot's tries, tools, tests); each library shapes with shapers of its own.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private enum Slot
    {
        Latin,
        Arabic,
        ChineseSimplified,
        Japanese,
        Korean,
    }

    private readonly record struct ShippedFile(string FileName, Slot Slot, bool Bold);

    // CJK ships in bold only, the game's main weight; regular CJK text borrows it.
    private static readonly ShippedFile[] ShippedFiles =
    [
        new("NotoSans-Bold.ttf", Slot.Latin, true),
        new("NotoSans-Regular.ttf", Slot.Latin, false),
        new("NotoSansArabicUI-Bold.ttf", Slot.Arabic, true),
        new("NotoSansArabicUI-Regular.ttf", Slot.Arabic, false),
        new("NotoSansCJKsc-Bold.otf", Slot.ChineseSimplified, true),
        new("NotoSansCJKjp-Bold.otf", Slot.Japanese, true),
        new("NotoSansCJKkr-Bold.otf", Slot.Korean, true),
    ];

    private static readonly Slot[][] FallbackOrder =
    [
        [Slot.Latin, Slot.Arabic, Slot.ChineseSimplified, Slot.Japanese, Slot.Korean],
        [Slot.Latin, Slot.Arabic, Slot.Japanese, Slot.ChineseSimplified, Slot.Korean],
        [Slot.Latin, Slot.Arabic, Slot.Korean, Slot.ChineseSimplified, Slot.Japanese],
    ];

    private readonly FontFace?[] _regular = new FontFace?[5];
    private readonly FontFace?[] _bold = new FontFace?[5];
    private readonly FontFace _systemDefault;
    private readonly List<string> _loadedFiles = [];
    private readonly Action<string> _warn;

    /// <summary>Loads the shipped fonts from <see cref="DefaultFolder"/>.</summary>
    public FontLibrary(Action<string> warn)
        : this(DefaultFolder, warn)
    {
    }

    /// <param name="folder">Folder holding the shipped font files.</param>
    /// <param name="warn">The engine's log for warnings; called once per missing or broken file.</param>
    public FontLibrary(string folder, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(warn);
        Folder = folder;
        _warn = warn;
        _systemDefault = new FontFace("system default", SKTypeface.Default, isBold: false, ownsTypeface: false);

        if (!Directory.Exists(folder))
        {
            warn($"Fonts: folder '{folder}' not found; all text falls back to the system default typeface '{SKTypeface.Default.FamilyName}'.");
            return;
        }

        foreach (var file in ShippedFiles)
        {
            var face = Load(Path.Combine(folder, file.FileName), file.FileName, file.Bold);
            if (face is null)
            {
                continue;
            }

            (file.Bold ? _bold : _regular)[(int)file.Slot] = face;
            _loadedFiles.Add(file.FileName);
        }
    }

    /// <summary>Default location: the Fonts folder beside the game's assemblies.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Fonts");

    public string Folder { get; }

    /// <summary>File names of the shipped faces that loaded.</summary>
    public IReadOnlyList<string> LoadedFiles => _loadedFiles;

    internal void Warn(string message) => _warn(message);

    /// <summary>
    /// The face for one code point. Punctuation, digits, spaces and marks stay in <paramref name="current"/>
    /// when it has them, so "مرحبا، 12" or "你好，世界" shape as one run instead of hopping faces.
    /// </summary>
    internal FaceChoice Choose(int codepoint, bool bold, HanPreference han, FaceChoice? current)
    {
        if (current is { } keep && Scripts.FollowsNeighbour(codepoint)
            && (Scripts.IsInvisibleJoiner(codepoint) || keep.Face.Covers(codepoint)))
        {
            return keep;
        }

        foreach (var slot in FallbackOrder[(int)han])
        {
            if (Pick(slot, bold) is { } choice && choice.Face.Covers(codepoint))
            {
                return choice;
            }
        }

        if (_systemDefault.Covers(codepoint))
        {
            return new FaceChoice(_systemDefault, bold);
        }

        // Nobody has it: stay in the run (HarfBuzz draws the face's missing-glyph box there).
        return current ?? Primary(bold);
    }

    /// <summary>The face whose metrics set the line height when a line has no glyphs.</summary>
    internal FaceChoice Primary(bool bold) => Pick(Slot.Latin, bold) ?? new FaceChoice(_systemDefault, bold);

    /// <summary>Same-weight face if shipped, else the other weight (made bold on the fly when bold was asked).</summary>
    private FaceChoice? Pick(Slot slot, bool bold)
    {
        var same = (bold ? _bold : _regular)[(int)slot];
        if (same is not null)
        {
            return new FaceChoice(same, false);
        }

        var other = (bold ? _regular : _bold)[(int)slot];
        return other is null ? null : new FaceChoice(other, bold && !other.IsBold);
    }

    private FontFace? Load(string path, string fileName, bool bold)
    {
        if (!File.Exists(path))
        {
            _warn($"Fonts: '{fileName}' is missing from '{Folder}'; its characters fall back to other faces.");
            return null;
        }

        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (Typefaces.TryGet(full, info, out var cached))
        {
            return new FontFace(fileName, cached, bold, ownsTypeface: false);
        }

        SKTypeface? typeface;
        try
        {
            typeface = SKTypeface.FromFile(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Fonts: '{path}' could not be read ({e.Message}); its characters fall back to other faces.");
            return null;
        }

        if (typeface is null || typeface.GlyphCount == 0)
        {
            typeface?.Dispose();
            _warn($"Fonts: '{path}' is not a usable font file; its characters fall back to other faces.");
            return null;
        }

        // Kept for the process: a typeface is immutable, and libraries that took the one it replaces keep theirs.
        Typefaces.Keep(full, info, typeface);
        return new FontFace(fileName, typeface, bold, ownsTypeface: false);
    }

    /// <summary>The typefaces read so far, by full path.</summary>
    private static readonly Assets.FileKeptCache<string, SKTypeface> Typefaces = new(StringComparer.Ordinal);

    public void Dispose()
    {
        foreach (var face in _regular.Concat(_bold))
        {
            face?.Dispose();
        }

        _systemDefault.Dispose();
    }
}
