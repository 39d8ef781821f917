using Slingsong.Engine.Audio;

namespace Slingsong.Game.Feedback;

/// <summary>A named set of sounds, in the order they are indexed.</summary>
public sealed class PianoSTO
{
    public PianoSTO(string name, AudioClip[] notes)
    {
        this.name = name;
        this.notes = notes;
    }

    public string name;
    public AudioClip[] notes;
}
