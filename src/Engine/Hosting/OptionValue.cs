using System.Globalization;

namespace Slingsong.Engine.Hosting;

/// <summary>
/// One value an option takes, with its name in the help ("N", "FILE.png") and
/// its check. The check runs on the text before anything acts on the option, so
/// a limit stated here holds for every use.
/// </summary>
public abstract class OptionValue(string placeholder)
{
    public string Placeholder { get; } = placeholder;

    /// <summary>The accepted values for the help, such as "1 to 36000"; null when any text goes.</summary>
    public virtual string? Limits => null;

    /// <summary>What is wrong with <paramref name="text"/>, or null when it is fine.</summary>
    public abstract string? Problem(string text);

    /// <summary>Any text that is not empty (a file, a folder, a name).</summary>
    public static OptionValue Text(string placeholder) => new TextValue(placeholder);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static OptionValue Whole(string placeholder, int min, int max) => new WholeValue(placeholder, min, max);

    /// <summary>A finite number above <paramref name="above"/> (exclusive) and at most <paramref name="max"/>.</summary>
    public static OptionValue Number(string placeholder, double above, double max) => new NumberValue(placeholder, above, max);

    /// <summary>One of a few words, such as "sim|fake|off".</summary>
    public static OptionValue Choice(string placeholder, params string[] choices) => new ChoiceValue(placeholder, choices);

    /// <summary>A value with a check of its own; <paramref name="limits"/> says in the help what it accepts.</summary>
    public static OptionValue Custom(string placeholder, string limits, Func<string, string?> problem) =>
        new CustomValue(placeholder, limits, problem);

    internal static string Show(string text) => Diagnostics.Excerpt.Of(text);

    private sealed class TextValue(string placeholder) : OptionValue(placeholder)
    {
        public override string? Problem(string text) => text.Length == 0 ? $"{Placeholder} must not be empty" : null;
    }

    private sealed class WholeValue(string placeholder, int min, int max) : OptionValue(placeholder)
    {
        public override string Limits =>
            min == int.MinValue && max == int.MaxValue ? "any whole number"
            : max == int.MaxValue ? string.Create(CultureInfo.InvariantCulture, $"{min} or more")
            : string.Create(CultureInfo.InvariantCulture, $"{min} to {max}");

        public override string? Problem(string text)
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return $"'{Show(text)}' is not a whole number";
            if (n >= min && n <= max) return null;
            return max == int.MaxValue || min == int.MinValue
                ? $"{Placeholder} must be {Limits}, got {Show(text)}"
                : $"{Placeholder} must be from {min} to {max}, got {Show(text)}";
        }
    }

    private sealed class NumberValue(string placeholder, double above, double max) : OptionValue(placeholder)
    {
        public override string Limits => string.Create(CultureInfo.InvariantCulture, $"above {above} and at most {max}");

        public override string? Problem(string text)
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n))
                return $"'{Show(text)}' is not a number";
            return n <= above || n > max ? $"{Placeholder} must be {Limits}, got {Show(text)}" : null;
        }
    }

    private sealed class ChoiceValue(string placeholder, string[] choices) : OptionValue(placeholder)
    {
        public override string Limits => string.Join(", ", choices);

        public override string? Problem(string text) =>
            Array.IndexOf(choices, text) >= 0 ? null : $"{Placeholder} must be one of {Limits}, got '{Show(text)}'";
    }

    private sealed class CustomValue(string placeholder, string limits, Func<string, string?> problem) : OptionValue(placeholder)
    {
        public override string Limits => limits;

        public override string? Problem(string text) => problem(text);
    }
}
