namespace Slingsong.Engine.Audio;

/// <summary>
/// A WAV file that cannot be read. The message names the clip and what is wrong with it,
/// so the caller can log it as it stands and carry on without the clip. It is an <see cref="IOException"/>
/// so that one catch covers a file that cannot be opened and one that cannot be understood.
/// </summary>
public sealed class WavFormatException : IOException
{
    public WavFormatException(string clipName, string problem)
        : base($"WAV file '{clipName}' cannot be read: {problem}")
    {
        ClipName = clipName;
        Problem = problem;
    }

    public string ClipName { get; }

    /// <summary>What is wrong, without the clip's name.</summary>
    public string Problem { get; }
}
