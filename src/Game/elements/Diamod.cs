using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Ball;

namespace Slingsong.Game.Elements;

/// <summary>
/// A diamond's magnet: while the ball is electric and nearer than
/// <see cref="magnetThreshold"/>, the diamond closes a growing share of the gap
/// every frame until the ball picks it up. The pull never slows down again,
/// also after the electric state ends and starts once more.
/// </summary>
public sealed class Diamod : Behaviour
{
    /// <summary>World units below which an electric ball attracts the diamond.</summary>
    public float magnetThreshold = 15f;

    public Transform? ball;

    /// <summary>Share of the gap closed per second of game time; grows by <see cref="LerpGrowthPerFrame"/> every frame of attraction.</summary>
    public float lerpFac = 5f;

    public const float LerpGrowthPerFrame = 0.5f;

    protected override void Start() =>
        ball = Runtime.FindObjectOfType<BallCollideMananger>(includeHidden: true)?.Transform;

    protected override void Update()
    {
        if (ball is null) return;
        var b = ball.Position;
        var p = Transform.Position;
        var d = Vector2.Distance(new Vector2(b.X, b.Y), new Vector2(p.X, p.Y));
        if (d >= magnetThreshold || !BallCollideMananger.isElectric) return;
        var t = Math.Clamp(Runtime.Time.DeltaTime * lerpFac, 0f, 1f); // game time per frame
        Transform.Position = new Vector3(p.X + (b.X - p.X) * t, p.Y + (b.Y - p.Y) * t, 0f);
        lerpFac += LerpGrowthPerFrame;
    }
}
