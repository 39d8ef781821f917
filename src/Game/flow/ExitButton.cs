using System.Collections;
using Slingsong.Engine;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Input;

namespace Slingsong.Game.Flow;

/// <summary>
/// The home screen's way out: the back key shows an exit prompt, and a second
/// press within 2 s quits. After that the prompt slides away and the next
/// press shows it again. Only while the start menu is shown.
/// </summary>
public sealed class ExitButton : Behaviour
{
    public Animator? exitMenuAnimator;
    public SceneObject? StartMenu;
    public bool backSelected;

    /// <summary>Screens that can stand over the home screen and take the back key first (the rate-us prompt).</summary>
    public SceneObject[] overlays = [];

    /// <summary>Real seconds the prompt stays armed, then the seconds its hiding animation takes.</summary>
    public const float ArmedSeconds = 2f, HideSeconds = 1f;

    protected override void Update()
    {
        if (!Runtime.Input.GetKeyDown(Key.Escape) || StartMenu is null || !StartMenu.ActiveSelf || OverlayShown()) return;
        if (!backSelected)
        {
            backSelected = true;
            if (exitMenuAnimator is not null)
            {
                exitMenuAnimator.SceneObject.SetActive(true);
                exitMenuAnimator.SetTrigger("show");
            }
            StartRoutine(TurnOffExitMenu());
            return;
        }
        Quit();
    }

    /// <summary>Real-time waits: the prompt times out the same whatever the time scale was left at.</summary>
    private IEnumerator TurnOffExitMenu()
    {
        yield return Wait.RealSeconds(ArmedSeconds);
        backSelected = false;
        exitMenuAnimator?.SetTrigger("turnOff");
        yield return Wait.RealSeconds(HideSeconds);
        exitMenuAnimator?.SceneObject.SetActive(false);
    }

    private bool OverlayShown()
    {
        foreach (var o in overlays)
            if (o is not null && o.ActiveSelf) return true;
        return false;
    }

    private void Quit()
    {
        // Written and flushed before the window goes, so nothing of this session is lost.
        Runtime.Log.Info("Exit");
        Saves.Store.Flush();
        Runtime.Quit();
    }
}
