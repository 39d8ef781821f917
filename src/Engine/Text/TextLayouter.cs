/*
 * Splits normalised text at '\n' into paragraphs and turns each into lines of glyph runs with
 * pixel positions, which Build stacks into a TextLayout. LayParagraph resolves bidi levels, picks
 * a face per character, shapes once to measure, asks LineBreaker for ranges, and has LayLine shape
 * each range again. Levels, faces and line ranges are indexed from the paragraph's start, while
 * clusters and line bounds stored in the result are indexed in the whole normalised text. The
 * fonts dictionary is filled along the way by FontFor, read for the line metrics after the last
 * paragraph, then handed to the TextLayout, which disposes the fonts.
 */
using HarfBuzzSharp;
using SkiaSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Slingsong.Engine.Text;

/// <summary>
/// Turns a string into shaped lines: per-character face choice, bidi levels, HarfBuzz shaping,
/// line breaking, then per-line reshaping and visual run order.
/// Lines are broken on the logical text using advances from a first shaping of each paragraph,
/// then every line is shaped again on its own, so a break never leaves a word joined to the next line.
/// </summary>
internal static class TextLayouter
{
    /// <param name="follows">Text that stands before this one on its line, not laid out: characters that take
    /// their neighbour's face (digits, punctuation) take the face its last character has.</param>
    public static TextLayout Build(FontLibrary library, in TextStyle style, string rawText, string follows = "")
    {
        var text = Normalise(rawText);
        // Han forms are decided once from the whole text, so its paragraphs agree.
        var han = HanOf(style, text);
        FaceChoice? lead = null;
        if (follows.Length > 0)
        {
            var before = Normalise(follows);
            before = before[(before.LastIndexOf('\n') + 1)..];
            // Only the part after the last '\n' shares a line with this text: "ab\n12" leaves
            // "12", and text ending in '\n' leaves no lead. The throwaway list keeps characters
            // that are not drawn here out of Missing.
            if (before.Length > 0) lead = ChooseFaces(library, style.Bold, before, HanOf(style, before), [], null)[^1];
        }
        var fonts = new Dictionary<FaceChoice, SKFont>();
        var missing = new List<int>();
        var lines = new List<LaidLine>();
        var size = style.SizePx;

        var paragraphStart = 0;
        // Runs once more than there are '\n', so "a\n" gives a second, empty paragraph and an
        // empty string still gives one.
        while (true)
        {
            var newline = text.IndexOf('\n', paragraphStart);
            var paragraphEnd = newline < 0 ? text.Length : newline;
            LayParagraph(library, style, text, paragraphStart, paragraphEnd, han, fonts, missing, lines, lead);
            // Later paragraphs start a new line, so the preceding text no longer touches them.
            lead = null;
            if (newline < 0)
            {
                break;
            }

            paragraphStart = newline + 1;
        }

        // Skia's ascent is negative above the baseline, hence the sign flip. The maxima span the
        // fonts of all lines, so one tall fallback face widens the pitch everywhere.
        float ascent = 0;
        float descent = 0;
        foreach (var font in fonts.Values)
        {
            var metrics = font.Metrics;
            ascent = Math.Max(ascent, -metrics.Ascent);
            descent = Math.Max(descent, metrics.Descent);
        }

        // Text made only of line breaks shapes nothing, so the primary face supplies the metrics.
        // Going through FontFor puts that font in the dictionary, and so under the layout's
        // ownership.
        if (fonts.Count == 0)
        {
            var primary = FontFor(fonts, library.Primary(style.Bold), size);
            ascent = -primary.Metrics.Ascent;
            descent = primary.Metrics.Descent;
        }

        var pitch = (ascent + descent) * style.LineSpacing;
        var width = lines.Count == 0 ? 0 : lines.Max(line => line.Width);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            line.Baseline = ascent + i * pitch;
            // Left is where a line starts: the right edge for a right-to-left paragraph.
            line.X = style.Align switch
            {
                TextAlign.Center => (width - line.Width) / 2,
                TextAlign.Right => width - line.Width,
                _ => line.RightToLeft ? width - line.Width : 0,
            };
        }

        // LineSpacing stretches only the gaps between baselines. With ascent 30, descent 10 and
        // spacing 1.5 the pitch is 60, and two lines are 40 + 60 = 100 high.
        var height = lines.Count == 0 ? 0 : ascent + descent + (lines.Count - 1) * pitch;
        return new TextLayout(text, lines, fonts, ascent, descent, width, height, missing);
    }

    private static HanPreference HanOf(in TextStyle style, string text) => style.Han switch
    {
        HanForms.Chinese => HanPreference.SimplifiedChinese,
        HanForms.Japanese => HanPreference.Japanese,
        HanForms.Korean => HanPreference.Korean,
        _ => Scripts.HanPreferenceOf(text),
    };

    private static string Normalise(string text)
    {
        if (text.Contains('\r'))
        {
            // "\r\n" must go first; replacing '\r' alone first would turn it into two line breaks.
            text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        }

        return text.Replace('\t', ' ');
    }

    private static void LayParagraph(FontLibrary library, in TextStyle style, string text, int start, int end,
        HanPreference han, Dictionary<FaceChoice, SKFont> fonts, List<int> missing, List<LaidLine> lines, FaceChoice? lead)
    {
        var length = end - start;
        var paragraph = text.AsSpan(start, length);
        if (length == 0)
        {
            // An empty paragraph keeps its place as a line without runs, so it still takes up one
            // pitch.
            lines.Add(new LaidLine { Runs = [], Start = start, End = start, Width = 0 });
            return;
        }

        var levels = new byte[length];
        var rightToLeft = Bidi.ResolveLevels(paragraph, levels) == 1;
        var faces = ChooseFaces(library, style.Bold, paragraph, han, missing, lead);

        // First shaping: advances per character, for breaking.
        var advances = new float[length];
        // A cluster's whole advance lands on its first character. If "fi" shapes to one 12 px
        // glyph, 'f' gets 12 and is marked as a start, while 'i' stays 0 and unmarked.
        var clusterStarts = new bool[length];
        foreach (var (runStart, runLength) in Runs(levels, faces, 0, length))
        {
            var run = Shape(paragraph, runStart, runLength, levels[runStart], faces[runStart],
                FontFor(fonts, faces[runStart], style.SizePx), start);
            for (var g = 0; g < run.Glyphs.Length; g++)
            {
                var cluster = run.Clusters[g] - start;
                // Added rather than assigned, because several glyphs, such as a base and its mark,
                // can share a cluster.
                advances[cluster] += run.Advances[g];
                clusterStarts[cluster] = true;
            }
        }

        foreach (var range in LineBreaker.Break(paragraph, advances, clusterStarts, style.MaxWidthPx))
        {
            var line = LayLine(paragraph, range, levels, faces, fonts, style.SizePx, start);
            line.RightToLeft = rightToLeft;
            lines.Add(line);
        }
    }

    private static FaceChoice[] ChooseFaces(FontLibrary library, bool bold, ReadOnlySpan<char> paragraph,
        HanPreference han, List<int> missing, FaceChoice? lead)
    {
        var faces = new FaceChoice[paragraph.Length];
        var current = lead;
        for (var i = 0; i < paragraph.Length;)
        {
            var cp = Scripts.CodePointAt(paragraph, i);
            var unitCount = cp > 0xFFFF ? 2 : 1;
            var choice = library.Choose(cp, bold, han, current);
            if (!choice.Face.Covers(cp) && !Scripts.IsInvisibleJoiner(cp) && !char.IsControl(paragraph[i]) && !missing.Contains(cp))
            {
                missing.Add(cp);
            }

            // Both halves of a surrogate pair get the same choice, so a change of face cannot
            // split the pair.
            faces.AsSpan(i, unitCount).Fill(choice);
            current = choice;
            i += unitCount;
        }

        return faces;
    }

    /// <summary>Maximal stretches of one level and one face within [from, to).</summary>
    private static List<(int Start, int Length)> Runs(byte[] levels, FaceChoice[] faces, int from, int to)
    {
        var runs = new List<(int, int)>();
        var runStart = from;
        for (var i = from + 1; i <= to; i++)
        {
            // The i == to test comes first because index to may lie past the arrays; it also
            // closes the last run. Levels 0,0,1 in one face give (0,2) and (2,1).
            if (i == to || levels[i] != levels[runStart] || faces[i] != faces[runStart])
            {
                runs.Add((runStart, i - runStart));
                runStart = i;
            }
        }

        return runs;
    }

    private static LaidLine LayLine(ReadOnlySpan<char> paragraph, LineRange range, byte[] levels, FaceChoice[] faces,
        Dictionary<FaceChoice, SKFont> fonts, float size, int paragraphOffset)
    {
        // Cutting the context at the line's end hides the next line's letters from HarfBuzz, so
        // the last letter takes no joining form towards them.
        var context = paragraph[..range.End];
        var logical = new List<ShapedRun>();
        foreach (var (runStart, runLength) in Runs(levels, faces, range.Start, range.End))
        {
            logical.Add(Shape(context, runStart, runLength, levels[runStart], faces[runStart],
                FontFor(fonts, faces[runStart], size), paragraphOffset));
        }

        var runLevels = logical.Select(run => run.Level).ToArray();
        var visual = new List<ShapedRun>(logical.Count);
        float x = 0;
        // Runs are placed left to right in visual order. Two level-1 runs 40 and 30 wide swap: the
        // second sits at 0, the first at 30.
        foreach (var index in Bidi.VisualOrder(runLevels))
        {
            var run = logical[index];
            run.X = x;
            x += run.Width;
            visual.Add(run);
        }

        return new LaidLine
        {
            Runs = visual,
            Start = paragraphOffset + range.Start,
            End = paragraphOffset + range.End,
            Width = x,
            Cut = range.Cut,
        };
    }

    /// <summary>Shapes text[start, start + length) with the rest of <paramref name="context"/> visible to HarfBuzz.</summary>
    private static ShapedRun Shape(ReadOnlySpan<char> context, int start, int length, byte level, FaceChoice face,
        SKFont font, int clusterOffset)
    {
        using var buffer = new Buffer();
        buffer.AddUtf16(context, start, length);
        // Set before the guess, which fills in only unset properties, so the bidi level decides
        // the direction.
        buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        var result = face.Face.Shaper.Shape(buffer, 0, 0, font);

        var count = result.Codepoints.Length;
        var glyphs = new ushort[count];
        var clusters = new int[count];
        var advances = new float[count];
        var positions = buffer.GetGlyphPositionSpan();
        long total = 0;
        for (var g = 0; g < count; g++)
        {
            // After shaping, Codepoints holds glyph ids, not characters.
            glyphs[g] = (ushort)result.Codepoints[g];
            clusters[g] = (int)result.Clusters[g] + clusterOffset;
            total += positions[g].XAdvance;
        }

        // The shaper reports pixels for positions and the width but leaves the buffer in its own
        // font units; their ratio turns the buffer's per-glyph advances into pixels.
        var unit = total == 0 ? 0 : result.Width / total;
        for (var g = 0; g < count; g++)
        {
            // Raw advances 600 and 400 with a width of 20 px give a unit of 0.02, so 12 and 8 px.
            advances[g] = positions[g].XAdvance * unit;
        }

        return new ShapedRun
        {
            Face = face,
            Font = font,
            Glyphs = glyphs,
            Positions = result.Points,
            Clusters = clusters,
            Advances = advances,
            Level = level,
            Width = result.Width,
        };
    }

    private static SKFont FontFor(Dictionary<FaceChoice, SKFont> fonts, FaceChoice face, float size)
    {
        // The key omits the size because one layout uses a single size; runs with the same face
        // share one SKFont.
        if (!fonts.TryGetValue(face, out var font))
        {
            font = new SKFont(face.Face.Typeface, size)
            {
                Embolden = face.Embolden,
                Edging = SKFontEdging.Antialias,
                Subpixel = true,
                Hinting = SKFontHinting.None,
                LinearMetrics = true,
            };
            fonts.Add(face, font);
        }

        return font;
    }
}
