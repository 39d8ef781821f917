using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Feedback;

/// <summary>
/// The game's one voice for sound effects, alive for the whole run. Jump-pad
/// throws play the next note of a melody that walks up and down the scale,
/// shared by the three timbres; diamonds play their own run; events pick a
/// clip of their set at random. Everything is a one-shot on one channel, so
/// quick events overlap, and that channel's volume is the only mute.
/// </summary>
public sealed class PianoManager : Behaviour
{
    public PianoSTO? noteGreenSTO;
    public PianoSTO? noteRedSTO;
    public PianoSTO? noteBlueSTO;
    public PianoSTO? noteDiamondSTO;
    public PianoSTO? gameOverSTO;
    public PianoSTO? victorySTO;
    public PianoSTO? poisonSTO;
    public PianoSTO? electricSTO;
    public PianoSTO? hammerSTO;
    public PianoSTO? superNoteSTO;
    public AudioSource? audioSource;

    /// <summary>While false, the victory sound stays silent (during a super note).</summary>
    public bool canPlayVictory = true;

    public int noteCount;
    public int noteDiamondCount;
    public bool isForward = true;

    private static PianoManager? _instance;

    /// <summary>The live player, or null before the first scene that carries one.</summary>
    public static PianoManager? Instance => _instance;

    /// <summary>The channel volume while a victory clip plays.</summary>
    public const float VictoryDipVolume = 0.7f;

    /// <summary>Real seconds the victory dip lasts.</summary>
    public const float VictoryDipSeconds = 2f;

    protected override void Awake()
    {
        if (_instance is not null && !ReferenceEquals(_instance, this) && IsLive(_instance))
            SceneObject.Destroy();
        else
            _instance = this;

        _instance.canPlayVictory = true;
        if (Saves.SoundStatus() == 0 && audioSource is not null) audioSource.volume = 0f;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        Runtime.KeepAlive(SceneObject);
        noteCount = Runtime.Random.Range(0, 14);
        isForward = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void PlayPianoGreen() => PlayMelody(noteGreenSTO);

    public void PlayPianoRed() => PlayMelody(noteRedSTO);

    public void PlayPianoBlue() => PlayMelody(noteBlueSTO);

    public void PlayPianoDiamond()
    {
        var notes = noteDiamondSTO?.notes;
        if (notes is null || notes.Length == 0) return;
        if (noteDiamondCount >= notes.Length) noteDiamondCount = 0;
        audioSource?.PlayOneShot(notes[noteDiamondCount], 0.75f);
        noteDiamondCount++;
    }

    public void PlayGameOver() => PlayRandom(gameOverSTO, 1f);

    public void PLayVictory()
    {
        if (!canPlayVictory) return;
        PlayRandom(victorySTO, 1f);
        if (audioSource is not null && audioSource.volume != 0f) StartRoutine(TurnDownVolume());
    }

    public void PLayPoison() => PlayRandom(poisonSTO, 1f);

    public void PLayHammer() => PlayRandom(hammerSTO, 1f);

    public void PlaySuperNote() => PlayRandom(superNoteSTO, 0.6f);

    public void PLayElectric()
    {
        var notes = electricSTO?.notes;
        if (notes is null || notes.Length == 0) return;
        audioSource?.PlayOneShot(notes[0], 1f);
    }

    public void ChangeVolume(float v)
    {
        if (audioSource is not null) audioSource.volume = v;
    }

    private void PlayMelody(PianoSTO? set)
    {
        var notes = set?.notes;
        if (notes is not null && noteCount >= 0 && noteCount < notes.Length)
            audioSource?.PlayOneShot(notes[noteCount], 1f);
        ChangeNoteNumber();
    }

    /// <summary>One step of the walk: bounce between the two ends of the green scale, playing each end once.</summary>
    private void ChangeNoteNumber()
    {
        var last = (noteGreenSTO?.notes.Length ?? 0) - 1;
        if (noteCount == last && isForward)
        {
            isForward = false;
            noteCount--;
        }
        else if (noteCount != 0)
        {
            noteCount += isForward ? 1 : -1;
        }
        else
        {
            isForward = true;
            noteCount = 1;
        }
    }

    private void PlayRandom(PianoSTO? set, float scale)
    {
        var notes = set?.notes;
        if (notes is null || notes.Length == 0) return;
        audioSource?.PlayOneShot(notes[Runtime.Random.Range(0, notes.Length)], scale);
    }

    private IEnumerator TurnDownVolume()
    {
        audioSource!.volume = VictoryDipVolume;
        yield return Wait.RealSeconds(VictoryDipSeconds); // real time: a pause doesn't hold the dip
        // Only undo our own dip: if sound was switched off meanwhile, it stays off.
        if (audioSource.volume == VictoryDipVolume) audioSource.volume = 1f;
    }

    private bool IsLive(PianoManager other) =>
        !other.SceneObject.IsDestroyed && !other.SceneObject.IsDestroyPending && ReferenceEquals(other.SceneObject.Runtime, SceneObject.Runtime);

    /// <summary>Builds the player's object, with its channel and the shipped sound sets.</summary>
    public static SceneObject Create(Runtime runtime)
    {
        var bank = SoundBank.For(runtime);
        var o = runtime.CreateObject("PianoManager");
        var source = o.AddBehaviour<AudioSource>();
        var piano = o.AddBehaviour<PianoManager>();
        piano.audioSource = source;
        piano.noteGreenSTO = bank.Set(nameof(noteGreenSTO));
        piano.noteRedSTO = bank.Set(nameof(noteRedSTO));
        piano.noteBlueSTO = bank.Set(nameof(noteBlueSTO));
        piano.noteDiamondSTO = bank.Set(nameof(noteDiamondSTO));
        piano.gameOverSTO = bank.Set(nameof(gameOverSTO));
        piano.victorySTO = bank.Set(nameof(victorySTO));
        piano.poisonSTO = bank.Set(nameof(poisonSTO));
        piano.electricSTO = bank.Set(nameof(electricSTO));
        piano.hammerSTO = bank.Set(nameof(hammerSTO));
        piano.superNoteSTO = bank.Set(nameof(superNoteSTO));
        return o;
    }
}
