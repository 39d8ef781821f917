using System.Globalization;

namespace Slingsong.Engine.Hosting;

/// <summary>
/// A command line that its <see cref="OptionTable"/> has checked: every option
/// known, with its values, each within its limits. Reads here cannot fail on a
/// checked option; asking for one the table does not know is a bug in the caller.
/// </summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string[]> _given;

    internal CommandLine(string[] args, Dictionary<string, string[]> given)
    {
        Args = args;
        _given = given;
    }

    /// <summary>The arguments as given, for code that reads them itself.</summary>
    public string[] Args { get; }

    public bool Has(string option) => _given.ContainsKey(option);

    /// <summary>The option's value (the <paramref name="index"/>th of several), or null when it was not given.</summary>
    public string? Value(string option, int index = 0) =>
        _given.TryGetValue(option, out var values) && index < values.Length ? values[index] : null;

    public int? Int(string option, int index = 0) =>
        Value(option, index) is { } text ? int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : null;

    public double? Number(string option, int index = 0) =>
        Value(option, index) is { } text ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : null;
}
