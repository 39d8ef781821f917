using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Scoring;

/// <summary>
/// Level 1 teaches the game in three sequences of short messages: how to
/// launch, before the first launch; diamonds, fresh platforms and side walls,
/// after the first diamond; and a mid-air dash with a pointing hand, the first
/// time the ball climbs above <see cref="DashHeight"/>. Between messages it
/// locks launching, and it keeps launches weak until the player has scored.
/// Every wait is in real time, so slow motion while aiming does not stretch them.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public BallControl? ballControl;

    /// <summary>While true, launching is locked every frame.</summary>
    public bool isPlayerLuck;

    public bool isSecondMessageAvailable;
    public bool dashTutorialShowed;

    /// <summary>True while the dash hint shows the hand, which the scoring rule would otherwise hide.</summary>
    public bool ShowHandForce;

    public SceneObject? helpHand;
    public TimeManager? timeManager;

    public Animator? text1;
    public Animator? text2;
    public Animator? text3;
    public Animator? text4;
    public Animator? text5;
    public Animator? text6;
    public Animator? text7;

    /// <summary>Found when the first launch is allowed; until then the power cap and the hand stay.</summary>
    public Record? record;

    /// <summary>The stored diamond total before the first frame; the first pickup raises the store above it.</summary>
    public int inLevelDiamond;

    /// <summary>Launch power on level 1 until the player has scored.</summary>
    public const float TutorialPower = 90f;

    /// <summary>The launch controller's usual cap.</summary>
    public const float FullPower = 150f;

    /// <summary>World height above which the dash hint shows.</summary>
    public const float DashHeight = 75f;

    public const string FadeTrigger = "fade";

    /// <summary>The level object whose animator the second sequence starts.</summary>
    public const string PlatformsAnimationName = "AnimationsPlatforms";

    /// <summary>Where the dash hint puts the hand (screen pixels from its anchor) and how it tilts it.</summary>
    public static readonly System.Numerics.Vector3 DashHandPosition = new(0f, 220f, 0f);

    public const float DashHandTilt = 10f;

    private bool started;

    protected override void Start()
    {
        isPlayerLuck = true;
        inLevelDiamond = Saves.Store.GetInt(StoreKeys.Diamonds, 0);
        if (ballControl is not null) ballControl.maxPower = TutorialPower;
    }

    protected override void Update()
    {
        if (isPlayerLuck && ballControl is not null) ballControl.CanMove = false;

        if (!isSecondMessageAvailable && Saves.Store.GetInt(StoreKeys.Diamonds, 0) > inLevelDiamond)
        {
            isSecondMessageAvailable = true;
            StartRoutine(ShowSecondMessage());
        }

        if (record is not null && record.thisRecord > 1 && !ShowHandForce)
        {
            helpHand?.SetActive(false);
            if (ballControl is not null) ballControl.maxPower = FullPower;
        }

        if (ballControl is not null && ballControl.Transform.Position.Y > DashHeight && !dashTutorialShowed)
        {
            dashTutorialShowed = true;
            StartRoutine(ShowDashHelp());
        }
    }

    /// <summary>Starts the first sequence; level 1's start calls it once.</summary>
    public void ShowTutorial()
    {
        if (started) return;
        started = true;
        StartRoutine(ShowFirstMessage());
    }

    private IEnumerator ShowFirstMessage()
    {
        // The stored diamonds are left as they are: the second sequence compares with the total read at start,
        // so a restart of level 1 costs the wallet nothing.
        isPlayerLuck = true;
        yield return Wait.RealSeconds(1f); // real time
        Show(text1);
        yield return Wait.RealSeconds(2.5f); // real time
        Show(text2);
        yield return Wait.RealSeconds(3.5f); // real time
        Fade(text1);
        yield return Wait.RealSeconds(0.6f); // real time
        Fade(text2);
        helpHand?.SetActive(true);
        Unlock();
        record = Runtime.FindObjectOfType<Record>(includeHidden: true);
    }

    private IEnumerator ShowSecondMessage()
    {
        helpHand?.SetActive(false);
        isPlayerLuck = true;
        var platforms = Runtime.Find(PlatformsAnimationName)?.GetBehaviour<Animator>();
        if (platforms is not null) platforms.Enabled = true;
        Show(text3);
        yield return Wait.RealSeconds(1.5f); // real time
        Show(text4);
        yield return Wait.RealSeconds(1.5f); // real time
        Show(text5);
        yield return Wait.RealSeconds(1.5f); // real time
        Show(text6);
        Unlock();
        yield return Wait.RealSeconds(3.8f); // real time
        Fade(text3);
        yield return Wait.RealSeconds(0.7f); // real time
        Fade(text4);
        Fade(text5);
        Fade(text6);
    }

    private IEnumerator ShowDashHelp()
    {
        timeManager?.DoSlowMo();
        if (ballControl is not null) ballControl.CanMove = true;
        yield return Wait.RealSeconds(0.25f); // real time
        Show(text7);
        yield return Wait.RealSeconds(0.3f); // real time
        ShowHandForce = true;
        if (helpHand is not null)
        {
            helpHand.Transform.LocalPosition = DashHandPosition;
            helpHand.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, DashHandTilt);
            helpHand.SetActive(true);
        }
        yield return Wait.RealSeconds(3f); // real time
        Fade(text7);
        helpHand?.SetActive(false);
        ShowHandForce = false;
    }

    private void Unlock()
    {
        isPlayerLuck = false;
        if (ballControl is not null) ballControl.CanMove = true;
    }

    private static void Show(Animator? message) => message?.SceneObject.SetActive(true);

    private static void Fade(Animator? message) => message?.SetTrigger(FadeTrigger);
}
