using Slingsong.Engine.Diagnostics;

namespace Slingsong.Engine.Assets;

/// <summary>
/// A designer-data file that cannot be used, with the file and the field that
/// are wrong: "levels/catalogue.json: levelPlatforms[2].gap: expected an
/// integer, got "x"". Loaders stop at the first one, so the message is the one
/// line a designer needs.
/// </summary>
public sealed class DataError : Exception
{
    public DataError(string file, string fieldPath, string problem, Exception? inner = null)
        : base(Format(file, fieldPath, problem), inner)
    {
        File = file;
        FieldPath = fieldPath;
        Problem = problem;
    }

    /// <summary>The file as the designer knows it, relative to the data folder ("templates/platforms.json").</summary>
    public string File { get; }

    /// <summary>Where in the file, like "levelPlatforms[2].gap"; empty for the file as a whole.</summary>
    public string FieldPath { get; }

    public string Problem { get; }

    // One line whatever the file held: a field's name may be long or hold line breaks.
    private static string Format(string file, string fieldPath, string problem) =>
        fieldPath.Length == 0
            ? $"{Excerpt.Of(file, 300)}: {Excerpt.Of(problem, 600)}"
            : $"{Excerpt.Of(file, 300)}: {Excerpt.Of(fieldPath, 200)}: {Excerpt.Of(problem, 600)}";
}
