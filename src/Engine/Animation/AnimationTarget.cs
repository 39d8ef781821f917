/*
 * Buffers one object's animated values between reading them from the scene and writing them back.
 * Each time the animator poses a state, it calls Begin on the targets that state touches, Set once
 * per track, then Flush. Begin loads the live values, Set changes single channels and marks their
 * part dirty, and Flush writes the dirty parts only. Restore works apart from that cycle, using
 * the values captured in the constructor and the Animated mask that the animator fills while
 * binding clips.
 */
using System.Numerics;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Animation;

/// <summary>
/// One object an animator drives: its parts found once, the values it had when the
/// animator first bound (what a rebind restores), and this frame's pose under
/// construction, written back in one go per part so that three position tracks
/// move the transform once.
/// </summary>
internal sealed class AnimationTarget
{
    /// <summary>
    /// Each part is one bit, so a mask can hold several: position and colour together are 9. The
    /// animator's PartOf maps each property to its part and must agree with what Set marks.
    /// </summary>
    [Flags]
    public enum Parts
    {
        None = 0,
        Position = 1,
        Scale = 2,
        Rotation = 4,
        Color = 8,
        Active = 16,
        Renderer = 32,
    }

    public readonly SceneObject Object;
    /// <summary>
    /// The animator looks targets up by this path, so tracks and clips naming the same path share
    /// one target.
    /// </summary>
    public readonly string Path;
    private readonly SpriteRenderer? _sprite;
    private readonly UiImage? _image;
    private readonly UiText? _text;
    private readonly Drawable? _renderer;

    /// <summary>Every part some clip animates: what a rebind puts back.</summary>
    public Parts Animated;

    /// <summary>
    /// Captured once in the constructor and never refreshed, so changes made to the object after
    /// binding are not part of what Restore brings back.
    /// </summary>
    private readonly Vector3 _initialPosition;
    private readonly Vector3 _initialScale;
    private readonly Quaternion _initialRotation;
    private readonly Color _initialColor;
    private readonly bool _initialActive;
    private readonly bool _initialRenderer;

    /// <summary>
    /// Parts changed by Set since the last Begin or Flush.
    /// </summary>
    private Parts _dirty;
    private Vector3 _position;
    private Vector3 _scale;
    private Vector3 _euler;
    private Color _color;
    private bool _active;
    private bool _rendererOn;

    // Euler angles read back from a quaternion can flip to an equivalent triple; keep the
    // angles last written and reuse them while the rotation is still the one written.
    private Vector3 _writtenEuler;
    /// <summary>
    /// Read back from the transform after a write. If the live rotation no longer equals it,
    /// something else turned the object and the remembered angles no longer apply.
    /// </summary>
    private Quaternion _writtenRotation;
    private bool _hasWritten;

    public AnimationTarget(SceneObject o, string path)
    {
        Object = o;
        Path = path;
        _sprite = o.GetBehaviour<SpriteRenderer>();
        _image = o.GetBehaviour<UiImage>();
        _text = o.GetBehaviour<UiText>();
        _renderer = o.GetBehaviour<Drawable>();
        var t = o.Transform;
        _initialPosition = t.LocalPosition;
        _initialScale = t.LocalScale;
        _initialRotation = t.LocalRotation;
        _initialColor = ReadColor();
        _initialActive = o.ActiveSelf;
        _initialRenderer = _renderer?.Enabled ?? false;
    }

    /// <summary>
    /// The animator checks this while binding and leaves out colour tracks for objects with nothing
    /// to colour.
    /// </summary>
    public bool HasColor => _sprite is not null || _image is not null || _text is not null;

    public bool HasRenderer => _renderer is not null;

    /// <summary>
    /// Loading the live values first lets channels without a track survive the write: with a track
    /// on X alone, Flush writes the new X with the current Y and Z.
    /// </summary>
    public void Begin()
    {
        var t = Object.Transform;
        _position = t.LocalPosition;
        _scale = t.LocalScale;
        // An X angle of 120 may read back as (60, 180, 180). Setting only X to 130 on that triple
        // would give a different rotation, so the written angles are preferred while they still
        // hold.
        _euler = _hasWritten && t.LocalRotation == _writtenRotation ? _writtenEuler : t.LocalEulerAngles;
        _color = ReadColor();
        _active = Object.ActiveSelf;
        _rendererOn = _renderer?.Enabled ?? false;
        _dirty = Parts.None;
    }

    /// <summary>
    /// Changes the buffer only; nothing reaches the scene until Flush. When two tracks set the same
    /// channel, the later call wins, so a LocalScale track also overwrites an earlier LocalScaleX.
    /// </summary>
    public void Set(AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPositionX: _position.X = v; _dirty |= Parts.Position; break;
            case AnimatedProperty.LocalPositionY: _position.Y = v; _dirty |= Parts.Position; break;
            case AnimatedProperty.LocalPositionZ: _position.Z = v; _dirty |= Parts.Position; break;
            case AnimatedProperty.LocalScaleX: _scale.X = v; _dirty |= Parts.Scale; break;
            case AnimatedProperty.LocalScaleY: _scale.Y = v; _dirty |= Parts.Scale; break;
            case AnimatedProperty.LocalScaleZ: _scale.Z = v; _dirty |= Parts.Scale; break;
            case AnimatedProperty.LocalScale: _scale = new Vector3(v); _dirty |= Parts.Scale; break;
            case AnimatedProperty.LocalEulerAnglesX: _euler.X = v; _dirty |= Parts.Rotation; break;
            case AnimatedProperty.LocalEulerAnglesY: _euler.Y = v; _dirty |= Parts.Rotation; break;
            case AnimatedProperty.LocalEulerAnglesZ: _euler.Z = v; _dirty |= Parts.Rotation; break;
            case AnimatedProperty.ColorR: _color = _color with { R = v }; _dirty |= Parts.Color; break;
            case AnimatedProperty.ColorG: _color = _color with { G = v }; _dirty |= Parts.Color; break;
            case AnimatedProperty.ColorB: _color = _color with { B = v }; _dirty |= Parts.Color; break;
            case AnimatedProperty.ColorA: _color = _color with { A = v }; _dirty |= Parts.Color; break;
            case AnimatedProperty.Active: _active = v >= 0.5f; _dirty |= Parts.Active; break;
            case AnimatedProperty.RendererEnabled: _rendererOn = v >= 0.5f; _dirty |= Parts.Renderer; break;
        }
    }

    public void Flush()
    {
        if (_dirty == Parts.None) return;
        var t = Object.Transform;
        // A part is written whole or not at all: one NaN or infinite component drops the entire
        // vector, and the transform keeps its value. Equal values are skipped to spare the
        // transform a needless write.
        if ((_dirty & Parts.Position) != 0 && t.LocalPosition != _position && IsFinite(_position)) t.LocalPosition = _position;
        if ((_dirty & Parts.Scale) != 0 && t.LocalScale != _scale && IsFinite(_scale)) t.LocalScale = _scale;
        if ((_dirty & Parts.Rotation) != 0 && IsFinite(_euler)) WriteEuler(_euler);
        if ((_dirty & Parts.Color) != 0) WriteColor(_color);
        if ((_dirty & Parts.Renderer) != 0 && _renderer is not null) _renderer.Enabled = _rendererOn;
        // Last: hiding may switch off the animator itself.
        if ((_dirty & Parts.Active) != 0) Object.SetActive(_active);
        _dirty = Parts.None;
    }

    /// <summary>Puts back what every animated part was when the animator first bound.</summary>
    public void Restore()
    {
        var t = Object.Transform;
        // Parts no clip animates are left as they are. An animated part returns whole, so a track
        // on X alone still resets Y and Z.
        if ((Animated & Parts.Position) != 0) t.LocalPosition = _initialPosition;
        if ((Animated & Parts.Scale) != 0) t.LocalScale = _initialScale;
        if ((Animated & Parts.Rotation) != 0)
        {
            t.LocalRotation = _initialRotation;
            // The rotation was just set without going through WriteEuler, so the remembered angles
            // are dropped and the next Begin reads them from the transform.
            _hasWritten = false;
        }
        if ((Animated & Parts.Color) != 0) WriteColor(_initialColor);
        if ((Animated & Parts.Renderer) != 0 && _renderer is not null) _renderer.Enabled = _initialRenderer;
        if ((Animated & Parts.Active) != 0) Object.SetActive(_initialActive);
    }

    private void WriteEuler(Vector3 euler)
    {
        var t = Object.Transform;
        // Both checks are needed: equal angles alone would miss a rotation changed from elsewhere,
        // which has to be overwritten again.
        if (_hasWritten && euler == _writtenEuler && t.LocalRotation == _writtenRotation) return;
        t.LocalEulerAngles = euler;
        _writtenEuler = euler;
        _writtenRotation = t.LocalRotation;
        _hasWritten = true;
    }

    /// <summary>
    /// Must keep the same order of preference as WriteColor, or one component's colour would be
    /// written to another. White only fills the buffer when there is no component to read.
    /// </summary>
    private Color ReadColor() =>
        _sprite?.color ?? _image?.color ?? _text?.color ?? Color.White;

    private void WriteColor(Color c)
    {
        if (_sprite is not null) _sprite.color = c;
        else if (_image is not null) _image.color = c;
        else if (_text is not null) _text.color = c;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
