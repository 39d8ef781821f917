using System.Text;

namespace Slingsong.Engine.Hosting;

/// <summary>A command line that cannot be used; the message is the one line to show.</summary>
public sealed class CommandLineError(string message) : Exception(message);

/// <summary>
/// The options a program takes, as one table: it checks a command line before
/// anything runs and prints the help. A command line is refused, with one line
/// saying why, for an unknown option, a stray argument, an option without its
/// values or with a value out of its limits, an option given twice, two tools
/// or a tool with window options, and an option without the one it goes with.
/// Values are written after their option ("--frames 120") or, for an option of
/// one value, joined to it ("--frames=120").
/// </summary>
public sealed class OptionTable
{
    public const string HelpOption = "--help";

    private readonly Dictionary<string, Option> _byName = new(StringComparer.Ordinal);

    public OptionTable(IEnumerable<Option> options)
    {
        var all = new List<Option> { Option.Setting(HelpOption, "print this help and exit") };
        all.AddRange(options);
        foreach (var o in all)
        {
            if (!o.Name.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"option {o.Name} must start with --");
            if (!_byName.TryAdd(o.Name, o)) throw new ArgumentException($"option {o.Name} is in the table twice");
        }
        foreach (var o in all)
            foreach (var w in o.With)
                if (!_byName.ContainsKey(w)) throw new ArgumentException($"option {o.Name} goes with {w}, which is not in the table");
        Options = all;
    }

    public IReadOnlyList<Option> Options { get; }

    /// <summary>The checked command line; a <see cref="CommandLineError"/> says what is wrong.</summary>
    public CommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var given = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<Option>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "-h" or "-?") arg = HelpOption;
            if (!arg.StartsWith('-') || arg == "-" || arg == "--")
                throw new CommandLineError($"'{OptionValue.Show(arg)}' is not an option, and no option before it takes a value here");

            string? joined = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                joined = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!_byName.TryGetValue(arg, out var option)) throw new CommandLineError(Unknown(arg));
            if (given.ContainsKey(option.Name)) throw new CommandLineError($"{option.Name} is given twice");

            var values = new string[option.Values.Count];
            if (joined is not null)
            {
                if (values.Length != 1)
                    throw new CommandLineError(values.Length == 0 ? $"{option.Name} takes no value" : $"{option.Name} takes {values.Length} values: {option.Usage}");
                values[0] = joined;
            }
            else
            {
                for (var v = 0; v < values.Length; v++)
                {
                    // A value may begin with one dash (a negative number), never two: that is the next option.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new CommandLineError($"{option.Name} needs {Needed(option, v)}: {option.Usage}");
                    values[v] = args[++i];
                }
            }
            for (var v = 0; v < values.Length; v++)
            {
                if (option.Values[v].Problem(values[v]) is { } problem) throw new CommandLineError($"{option.Name}: {problem}");
            }
            given.Add(option.Name, values);
            order.Add(option);
        }
        CheckCombinations(order, given);
        return new CommandLine(args.ToArray(), given);
    }

    /// <summary>The help: usage, then every option with its values, limits and what it goes with.</summary>
    public string Help(string program, string? summary = null)
    {
        var text = new StringBuilder();
        text.Append("usage: ").Append(program).Append(" [options]\n");
        if (summary is not null) text.Append('\n').Append(summary).Append('\n');
        Section(text, "Settings", OptionKind.Setting);
        Section(text, "The window", OptionKind.Window, OptionKind.WindowMode);
        Section(text, "Tools (each runs without a window and exits)", OptionKind.Tool);
        return text.ToString();
    }

    private void Section(StringBuilder text, string title, params OptionKind[] kinds)
    {
        var tops = Options.Where(o => o.With.Count == 0 && kinds.Contains(o.Kind)).ToList();
        if (tops.Count == 0) return;
        text.Append('\n').Append(title).Append(":\n");
        foreach (var top in tops)
        {
            Line(text, top, "  ");
            // An option that goes with several is listed under the first of them.
            foreach (var sub in Options.Where(o => o.With.Count > 0 && o.With[0] == top.Name)) Line(text, sub, "    ");
        }
    }

    private static void Line(StringBuilder text, Option o, string indent)
    {
        const int column = 32, width = 100;
        var head = indent + o.Usage;
        var help = new StringBuilder(o.Help);
        var limits = o.Values.Where(v => v.Limits is not null).Select(v => $"{v.Placeholder}: {v.Limits}").ToList();
        if (limits.Count > 0) help.Append(" [").Append(string.Join("; ", limits)).Append(']');
        if (o.With.Count > 1) help.Append("; with ").Append(string.Join(" or ", o.With));

        text.Append(head);
        var at = head.Length;
        if (at >= column)
        {
            text.Append('\n');
            at = 0;
        }
        text.Append(' ', column - at);
        at = column;
        foreach (var word in help.ToString().Split(' '))
        {
            if (at > column && at + 1 + word.Length > width)
            {
                text.Append('\n').Append(' ', column);
                at = column;
            }
            else if (at > column)
            {
                text.Append(' ');
                at++;
            }
            text.Append(word);
            at += word.Length;
        }
        text.Append('\n');
    }

    private static void CheckCombinations(List<Option> order, Dictionary<string, string[]> given)
    {
        var tools = order.Where(o => o.Kind == OptionKind.Tool).ToList();
        if (tools.Count > 1) throw new CommandLineError($"{tools[0].Name} and {tools[1].Name} cannot be used together");
        var modes = order.Where(o => o.Kind == OptionKind.WindowMode).ToList();
        if (modes.Count > 1) throw new CommandLineError($"{modes[0].Name} and {modes[1].Name} cannot be used together");
        if (tools.Count == 1 && order.FirstOrDefault(o => o.Kind is OptionKind.Window or OptionKind.WindowMode) is { } window)
            throw new CommandLineError($"{window.Name} is for the window and cannot be used with {tools[0].Name}");
        foreach (var o in order)
        {
            if (o.With.Count > 0 && !o.With.Any(given.ContainsKey))
                throw new CommandLineError($"{o.Name} only goes with {string.Join(" or ", o.With)}");
        }
    }

    private static string Needed(Option option, int index)
    {
        var missing = option.Values.Skip(index).Select(v => v.Placeholder).ToList();
        return missing.Count == 1 && index == 0 ? $"a value {missing[0]}" : $"{string.Join(" and ", missing)}";
    }

    private string Unknown(string arg)
    {
        var shown = OptionValue.Show(arg);
        var near = _byName.Keys.Where(k => Distance(k, arg) <= 2).Order(StringComparer.Ordinal).FirstOrDefault();
        return near is null ? $"unknown option '{shown}' (see --help)" : $"unknown option '{shown}'; did you mean {near}?";
    }

    /// <summary>Edit distance, for suggesting the option a typo meant; long arguments are not worth comparing.</summary>
    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 2 || a.Length > 64 || b.Length > 64) return int.MaxValue;
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) row[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
