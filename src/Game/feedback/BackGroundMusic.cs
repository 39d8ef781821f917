using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Feedback;

/// <summary>
/// Plays the music track from the first scene that carries it, without a break
/// across scene loads. Music off keeps the track running at volume 0, so it
/// resumes where it is when switched back on.
/// </summary>
public sealed class BackGroundMusic : Behaviour
{
    /// <summary>The music's working volume.</summary>
    public float InitialVolume = 0.4f;

    public AudioSource? audioSource;

    private static BackGroundMusic? instance;

    /// <summary>Seconds (game time) of a fade out or in.</summary>
    public const float FadeSeconds = 0.5f;

    public static BackGroundMusic? Instance => instance;

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this) && IsLive(instance))
        {
            // A later scene's copy goes quietly; the live track is left alone.
            SceneObject.Destroy();
            return;
        }
        instance = this;
        Runtime.KeepAlive(SceneObject);
        audioSource = GetBehaviour<AudioSource>();
        if (audioSource is null)
        {
            Runtime.Log.Warning("BackGroundMusic has no audio channel on its object; the game plays without music");
            return;
        }
        audioSource.volume = InitialVolume;
        audioSource.Play();
        if (Saves.BackGroundMusicStatus() == 0) audioSource.volume = 0f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ChangeVolume(float v)
    {
        if (audioSource is not null) audioSource.volume = v;
    }

    /// <summary>Fades the music out over half a second of game time (music on only).</summary>
    public void DecreaseVolume()
    {
        if (Saves.BackGroundMusicStatus() != 1) return;
        Runtime.Tweens.Float(0f, 1f, FadeSeconds, ChangeVolumeLerp, SceneObject);
    }

    /// <summary>Fades the music back in over half a second of game time (music on only).</summary>
    public void IncreaseVolume()
    {
        if (Saves.BackGroundMusicStatus() != 1) return;
        Runtime.Tweens.Float(1f, 0f, FadeSeconds, ChangeVolumeLerp, SceneObject);
    }

    private void ChangeVolumeLerp(float step)
    {
        var t = Math.Clamp(step, 0f, 1f);
        ChangeVolume(InitialVolume + (0f - InitialVolume) * t);
    }

    private bool IsLive(BackGroundMusic other) =>
        !other.SceneObject.IsDestroyed && !other.SceneObject.IsDestroyPending && ReferenceEquals(other.SceneObject.Runtime, SceneObject.Runtime);

    /// <summary>Builds the music object with the shipped track on a looping channel.</summary>
    public static SceneObject Create(Runtime runtime)
    {
        var o = runtime.CreateObject("BackGroundMusic");
        var source = o.AddBehaviour<AudioSource>();
        source.clip = SoundBank.For(runtime).Music;
        source.loop = true;
        o.AddBehaviour<BackGroundMusic>();
        return o;
    }
}
