using System.Collections;
using Corvid.Utilities;
using Slingsong.Engine;

namespace Slingsong.Game.Flow;

/// <summary>
/// The splash scene's hand-over: after 1.5 s it goes on to the consent scene on
/// the very first start of the app, and straight to the level scene later.
/// "first_boot" is stored in the step that leaves for the consent scene, so a
/// start abandoned there goes to the level scene next time.
/// </summary>
public sealed class Preloader : Behaviour
{
    public const float DelaySeconds = 1.5f;

    protected override void Awake() => StartRoutine(DelayedLoad());

    /// <summary>Waits in scaled time, as the splash has nothing to slow.</summary>
    private IEnumerator DelayedLoad()
    {
        yield return Wait.Seconds(DelaySeconds);
        Load();
    }

    public void Load()
    {
        var store = Saves.Store;
        var loader = SceneLoader.Instance;
        var here = loader.GetActiveScene();
        if (store.GetInt(Constants.FIRST_BOOT, 0) == 1)
        {
            loader.LoadScene(here + 2);
            return;
        }
        loader.LoadScene(here + 1);
        store.SetInt(Constants.FIRST_BOOT, 1);
    }
}
