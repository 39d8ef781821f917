using Slingsong.Engine;
using Slingsong.Engine.Input;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Shop;

/// <summary>The shop scene's way back to the home screen: its back control and the back key.</summary>
public sealed class ShopMenu : Behaviour
{
    public PianoManager? pianoManager;

    protected override void Start() => pianoManager = Runtime.FindObjectOfType<PianoManager>(includeHidden: true);

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.Escape)) ReturnHome();
    }

    public void ReturnHome()
    {
        Saves.MenuState = Saves.MenuStates.home;
        Runtime.Scenes.LoadScene(GameApp.LevelIndex);
        pianoManager?.PlayPianoGreen();
    }
}
