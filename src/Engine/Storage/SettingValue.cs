namespace Slingsong.Engine.Storage;

/// <summary>A stored value: a string when <see cref="Text"/> is set, otherwise the integer <see cref="Number"/>.</summary>
internal readonly record struct SettingValue(int Number, string? Text)
{
    public static SettingValue Of(int number) => new(number, null);

    public static SettingValue Of(string text) => new(0, text);

    public bool IsText => Text is not null;
}
