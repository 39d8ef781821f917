namespace Slingsong.Engine.Diagnostics;

/// <summary>One line as the game logged it, without its time stamp.</summary>
public sealed record LogLine(LogLevel Level, string Message);
