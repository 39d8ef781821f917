using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;
using Slingsong.Game.Meta;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Ball;

/// <summary>
/// The top of the level: when the ball reaches the height of the end marker the
/// level is won, once. The ball drifts up behind the win screen, the record is
/// saved, the next level stored, the chest moved on and the next theme chosen.
/// </summary>
public sealed class EndPlatform : Behaviour
{
    public bool isGameEnded;
    public SceneObject? ball;
    public Transform? endPosition;
    public Record? record;
    public LevelManager? levelManager;

    protected override void Start()
    {
        ball = Runtime.FindWithTag("ball");
        levelManager = Runtime.FindObjectOfType<LevelManager>(includeHidden: true);
    }

    protected override void Update()
    {
        if (isGameEnded || ball is null || endPosition is null) return;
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

    public void SaveRecord()
    {
        record = Runtime.FindObjectOfType<Record>(includeHidden: true);
        if (record is null) return;
        record.ended = true;
        record.saveRecord();
    }
}
