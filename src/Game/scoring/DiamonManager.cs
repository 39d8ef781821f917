using System.Globalization;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Scoring;

/// <summary>
/// The diamond wallet of the level scene. Every addition is written to the
/// store at once, so quitting mid-level keeps what was picked up.
/// </summary>
public sealed class DiamonManager : Behaviour
{
    private int diamods;

    public UiText? diamondText;
    public ParticleSystem? DiampndUIParticle;

    /// <summary>Additions since the level scene was created: during play, the diamonds picked up.</summary>
    public int ThisLevelDiamonds { get; private set; }

    public int Diamonds => diamods;

    protected override void Awake()
    {
        diamods = Saves.Store.GetInt(StoreKeys.Diamonds, 0);
        ShowTotal();
        ThisLevelDiamonds = 0;
    }

    public void AddDiamonds(int x)
    {
        diamods = Saturating.Add(diamods, x);
        ShowTotal();
        if (DiampndUIParticle is not null)
        {
            DiampndUIParticle.Stop();
            DiampndUIParticle.Play();
        }
        Saves.Store.SetInt(StoreKeys.Diamonds, diamods);
        ThisLevelDiamonds++; // counts additions, whatever their size
    }

    private void ShowTotal()
    {
        if (diamondText is not null) diamondText.text = diamods.ToString(CultureInfo.InvariantCulture);
    }
}
