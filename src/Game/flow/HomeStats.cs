using Corvid.Consent;
using Slingsong.Engine;
using Slingsong.Engine.Ui;

namespace Slingsong.Game.Flow;

/// <summary>What the home screen tells before play: the level to play, the best record and the diamonds.</summary>
public sealed class HomeStats : Behaviour
{
    public UiText? levelText;
    public UiText? bestText;
    public UiText? diamondText;

    protected override void OnEnable()
    {
        if (levelText is not null) levelText.text = LocalizationManager.Format("HOME_LEVEL", Saves.ReturnCurrentLevel());
        if (bestText is not null) bestText.text = LocalizationManager.Format("HOME_BEST", Saves.ReturnBestRecord());
        diamondText?.SetNumber(Saves.Store.GetInt(StoreKeys.Diamonds, 0));
    }
}
