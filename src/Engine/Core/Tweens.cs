using System.Numerics;

namespace Slingsong.Engine;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    OutBack,
}

public static class Easing
{
    /// <summary>The ease a tween gets unless told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default: return t;
        }
    }
}

/// <summary>
/// A value animated over a duration. Runs in scaled time unless
/// <see cref="SetRealTime"/> is called; dies with its target object.
/// </summary>
public sealed class Tween
{
    internal Action<float>? Apply;
    internal Action? Begin;
    internal SceneObject? Target;
    internal float Duration;
    internal float Delay;
    internal float Elapsed;
    internal Ease Ease = Easing.Default;
    internal bool RealTime;
    internal bool Started;
    private Action? _onComplete;

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Run on real time, so it moves while the game is paused or slowed.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; the completion callback does not run
    /// unless <paramref name="complete"/> is set, which also jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Finish();
            return;
        }
        IsActive = false;
    }

    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return;
            dt = -Delay;
            Delay = 0f;
        }
        if (!Started)
        {
            Started = true;
            Begin?.Invoke();
        }
        Elapsed += dt;
        // A microsecond of slack, so sixty float frames of 1/60 s finish a one-second tween.
        if (Elapsed >= Duration - 1e-6f)
        {
            Finish();
            return;
        }
        Apply?.Invoke(Easing.Apply(Ease, Elapsed / Duration));
    }

    private void Finish()
    {
        if (!Started)
        {
            Started = true;
            Begin?.Invoke();
        }
        Apply?.Invoke(1f);
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}

/// <summary>
/// Runs every tween. Tweens step once per frame, after routines and before
/// the after-frame callbacks. Start values are read when the tween first
/// steps, so a chain of tweens created together picks up where the previous one ended.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameTime _time;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(GameTime time) => _time = time;

    public int Count => _tweens.Count + _added.Count;

    public Tween Float(float from, float to, float duration, Action<float> setter, SceneObject? target = null)
    {
        var tween = Create(duration, target);
        tween.Apply = t => setter(from + (to - from) * t);
        return tween;
    }

    public Tween Move(Transform transform, Vector3 to, float duration) =>
        Vector(transform.SceneObject, () => transform.Position, v => transform.Position = v, to, duration);

    public Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        Vector(transform.SceneObject, () => transform.LocalPosition, v => transform.LocalPosition = v, to, duration);

    /// <summary>Rotates to Euler angles in degrees (local), taking the short way per axis.</summary>
    public Tween Rotate(Transform transform, Vector3 toEuler, float duration)
    {
        var tween = Create(duration, transform.SceneObject);
        var from = Quaternion.Identity;
        var to = Rotations.FromEuler(toEuler);
        tween.Begin = () => from = transform.LocalRotation;
        tween.Apply = t => transform.LocalRotation = Quaternion.Slerp(from, to, t);
        return tween;
    }

    /// <summary>Rotates by Euler degrees about the local axes, any amount (a full turn is 360).</summary>
    public Tween RotateBy(Transform transform, Vector3 byEuler, float duration)
    {
        var tween = Create(duration, transform.SceneObject);
        var start = Quaternion.Identity;
        tween.Begin = () => start = transform.LocalRotation;
        tween.Apply = t => transform.LocalRotation = Quaternion.Concatenate(Rotations.FromEuler(byEuler * t), start);
        return tween;
    }

    public Tween Scale(Transform transform, Vector3 to, float duration) =>
        Vector(transform.SceneObject, () => transform.LocalScale, v => transform.LocalScale = v, to, duration);

    /// <summary>A vector from its value when the tween starts to <paramref name="to"/>.</summary>
    private Tween Vector(SceneObject target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var tween = Create(duration, target);
        var from = Vector3.Zero;
        tween.Begin = () => from = getter();
        tween.Apply = t => setter(Vector3.Lerp(from, to, t));
        return tween;
    }

    public Tween Color(Func<Color> getter, Action<Color> setter, Color to, float duration, SceneObject? target)
    {
        var tween = Create(duration, target);
        var from = default(Color);
        tween.Begin = () => from = getter();
        tween.Apply = t => setter(Engine.Color.Lerp(from, to, t));
        return tween;
    }

    /// <summary>Kills every tween whose target is this object.</summary>
    public int KillTweensOf(SceneObject target, bool complete = false)
    {
        var n = 0;
        foreach (var list in new[] { _tweens, _added })
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (ReferenceEquals(list[i].Target, target) && list[i].IsActive)
                {
                    list[i].Kill(complete);
                    n++;
                }
            }
        }
        return n;
    }

    internal void Run()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        var scaled = _time.FrameDeltaTime;
        var real = _time.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive) continue;
            if (tween.Target is { } target && (target.IsDestroyed || target.IsDestroyPending))
            {
                tween.Kill();
                continue;
            }
            tween.Step(tween.RealTime ? real : scaled);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    private Tween Create(float duration, SceneObject? target)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "tween duration must be finite and not negative");
        var tween = new Tween { Duration = duration, Target = target };
        _added.Add(tween);
        return tween;
    }
}
