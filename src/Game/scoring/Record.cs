using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Scoring;

/// <summary>
/// The level's score. Every physics step, each new whole unit of height the
/// ball reaches is worth 6 × the combo; the combo counts fresh platforms in a
/// row. The record label is also the running total's store, so only this
/// behaviour writes it. The best record is stored only on a win.
/// </summary>
public sealed class Record : Behaviour
{
    public UiText? recordText;
    public UiText? comboText;
    public UiText? BesrRecordText;

    /// <summary>The ball whose height is scored; set on creation from the scene's ball controller.</summary>
    public SceneObject? ball;

    public ParticleSystem? comboParticle;

    /// <summary>The four boost effects, one per combo tier.</summary>
    public SceneObject? comboParticle1;
    public SceneObject? comboParticle2;
    public SceneObject? comboParticle3;
    public SceneObject? comboParticle4;

    /// <summary>The combo grows only while it is at most this, so it tops out at one more.</summary>
    public int maxCombo = 100;

    /// <summary>The running record after the latest gain.</summary>
    public int thisRecord { get; private set; }

    /// <summary>Once set (at the end platform) the record stops growing.</summary>
    public bool ended;

    private int combo = 1;
    private int lastY;
    private int lastRecord;
    private int bestRecord;
    private bool canShowCombo = true;

    public const int PointsPerUnit = 6;

    /// <summary>Real seconds during which a new boost effect can't replace the shown one.</summary>
    public const float BoostCoolDownSeconds = 1f;

    /// <summary>The words around the best record's number ("BEST:" before it in English), read once in the player's language.</summary>
    private string bestPrefix = "BEST:", bestSuffix = "";

    public int Combo => combo;

    /// <summary>The highest whole height scored so far.</summary>
    public int LastY => lastY;

    protected override void Awake()
    {
        thisRecord = 0;
        bestRecord = Saves.ReturnBestRecord();
        (bestPrefix, bestSuffix) = Corvid.Consent.LocalizationManager.Around("HUD_BEST");
        BesrRecordText?.SetNumber(bestRecord, bestPrefix, bestSuffix);
        ball = Runtime.FindObjectOfType<BallControl>(includeHidden: true)?.SceneObject;
        // Height counts from where the ball stands at the start, so a level opens at 0 points
        // however high its start platform is.
        if (ball is not null) lastY = Math.Max(0, (int)ball.Transform.Position.Y);
        HideBoosts();
    }

    protected override void Start()
    {
        recordText?.SetNumber(0);
        comboText?.SetNumber(1, "x", "");
    }

    protected override void FixedUpdate()
    {
        if (ended || ball is null) return;
        var h = (int)ball.Transform.Position.Y; // truncated toward zero
        if (lastY >= h) return;
        var r = ReadRecordLabel();
        lastRecord = Saturating.Add(r, (long)combo * ((long)h - lastY) * PointsPerUnit);
        // Set as numbers, the labels change every step of a climb without a new string or bitmap.
        recordText?.SetNumber(lastRecord);
        lastY = h;
        thisRecord = lastRecord;
        if (bestRecord < lastRecord) BesrRecordText?.SetNumber(lastRecord, bestPrefix, bestSuffix);
    }

    public void IncreaseCombo(int x)
    {
        if (combo <= maxCombo)
        {
            combo += x;
            comboText?.SetNumber(combo, "x", "");
        }
        if (comboParticle is not null)
        {
            comboParticle.Stop();
            comboParticle.Play();
        }
        showComboBoostParticle();
    }

    public void SetCombo(int x)
    {
        combo = x;
        comboText?.SetNumber(x, "x", "");
    }

    /// <summary>Stores the running record if it beats the stored best.</summary>
    public void saveRecord()
    {
        var n = ReadRecordLabel();
        if (n > Saves.ReturnBestRecord()) Saves.SaveBestRecord(n);
    }

    private void showComboBoostParticle()
    {
        if (!canShowCombo || combo <= 15) return;
        StartRoutine(ComboShowCoolDown(BoostCoolDownSeconds));
        HideBoosts();
        var tier = combo switch
        {
            <= 20 => comboParticle1,
            <= 35 => comboParticle2,
            <= 50 => comboParticle3,
            _ => comboParticle4,
        };
        tier?.SetActive(true);
    }

    private IEnumerator ComboShowCoolDown(float t)
    {
        canShowCombo = false;
        yield return Wait.RealSeconds(t); // real time
        canShowCombo = true;
    }

    private void HideBoosts()
    {
        comboParticle1?.SetActive(false);
        comboParticle2?.SetActive(false);
        comboParticle3?.SetActive(false);
        comboParticle4?.SetActive(false);
    }

    private int ReadRecordLabel()
    {
        if (recordText is null) return thisRecord;
        if (recordText.TryGetNumber(out var r) && r is >= int.MinValue and <= int.MaxValue) return (int)r;
        Runtime.Log.Warning($"Record: the record label holds '{recordText.text}', not a whole number; counting on from {thisRecord}");
        return thisRecord;
    }
}
