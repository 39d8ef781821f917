using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;
using Slingsong.Game.Meta;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Ball;

/// <summary>
/// The top of the level: when the ball reaches the height of the end marker the
/// level is won, once. The ball drifts up behind the win screen and comes to
/// rest near the top of the view, the record is saved, the next level stored,
/// the chest moved on and the next theme chosen.
/// </summary>
public sealed class EndPlatform : Behaviour
{
    public bool isGameEnded;
    public SceneObject? ball;
    public Transform? endPosition;
    public Record? record;
    public LevelManager? levelManager;

    /// <summary>After a win the drifting ball stops this far (world units) below the top of the view,
    /// so it stays in sight above the win screen instead of pressing against the edge.</summary>
    public const float WinRestBelowTop = 0.7f;

    private bool ballAtRest;

    protected override void Start()
    {
        ball = Runtime.FindWithTag("ball");
        levelManager = Runtime.FindObjectOfType<LevelManager>(includeHidden: true);
    }

    protected override void Update()
    {
        if (isGameEnded)
        {
            HoldBallInView();
            return;
        }
        if (ball is null || endPosition is null) return;
        if (ball.Transform.Position.Y >= endPosition.Position.Y)
        {
            isGameEnded = true;
            FinishLevel();
        }
    }

    public void FinishLevel()
    {
        Time.TimeScale = 1f;
        DisableBall();
        SaveRecord();
        levelManager?.WinMenuShow();
        Saves.SaveLevel(Saturating.Add(Saves.ReturnCurrentLevel(), 1));
        ChestManager.Instance?.increaseDotNumber();
        ColorManager.Instance?.IncreaseColorIndex();
    }

    public void DisableBall()
    {
        if (ball is null) return;
        var control = ball.GetBehaviour<BallControl>();
        if (control is not null) control.Enabled = false;
        var body = ball.GetBehaviour<Rigidbody2D>();
        if (body is not null)
        {
            body.gravityScale = -0.1f;
            var v = body.velocity;
            body.velocity = new Vector2(v.X, v.Y + 10f);
        }
        control?.TurnOffArrow();
    }

    private void HoldBallInView()
    {
        if (ballAtRest || ball is null || Runtime.MainCamera is not { } camera) return;
        var top = camera.Transform.Position.Y + camera.orthographicSize - WinRestBelowTop;
        var p = ball.Transform.Position;
        if (p.Y < top) return;
        ballAtRest = true;
        ball.Transform.Position = p with { Y = top };
        if (ball.GetBehaviour<Rigidbody2D>() is { } body)
        {
            body.gravityScale = 0f;
            body.velocity = Vector2.Zero;
        }
    }

    public void SaveRecord()
    {
        record = Runtime.FindObjectOfType<Record>(includeHidden: true);
        if (record is null) return;
        record.ended = true;
        record.saveRecord();
    }
}
