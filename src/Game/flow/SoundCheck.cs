using System.Collections;
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Flow;
using Slingsong.Game.Generation;

namespace Slingsong.Game.Flow;

/// <summary>
/// `--sound-check`: a scene for listening to the piano walk in the real window.
/// The level scene's ball stands under a column of green jump pads; a scripted
/// drag launches it straight up, and every pad throws it on to the next one,
/// each throw playing the next note. The music stays off so the notes can be
/// measured; the app closes after a few seconds. Record it with OpenAL's wave
/// writer and check it with `--check-notes` (see .ci/sound-check.sh).
/// </summary>
public static class SoundCheck
{
    public const string SceneName = "SoundCheck";

    /// <summary>Pads in the column, and the height between two of them.</summary>
    public const int Pads = 10;
    public const float PadSpacing = 12f;

    public static void Build(Runtime runtime)
    {
        Saves.MenuState = Saves.MenuStates.level;
        LevelScene.Build(runtime, withMusic: false, withLevel: false);
        // Level 1's tutorial would hold the launch back; the column of pads is no tutorial.
        if (runtime.FindObjectOfType<LevelManager>(includeHidden: true) is { } controller)
        {
            controller.tutorialManager?.SceneObject.SetActive(false);
            controller.tutorialManager = null;
        }
        var content = LevelScene.Content(runtime);
        if (content is null || !content.Templates.TryGet("P_Jump", out var pad))
        {
            runtime.Log.Error("sound check: the jump pad template \"P_Jump\" is missing");
            return;
        }
        for (var i = 0; i < Pads; i++)
            runtime.Spawn(pad, new Vector3(0f, LevelScene.StartPlatformY + 6f + i * PadSpacing, 0f), pad.Transform.Rotation);
        runtime.CreateObject("SoundCheckDriver").AddBehaviour<Driver>();
    }

    /// <summary>Drags as a finger would: press, pull straight down 150 px, let go; then closes the app.</summary>
    private sealed class Driver : Behaviour
    {
        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var input = Runtime.Input;
            var from = new Vector2(270f, 600f);
            yield return Wait.RealSeconds(1f);
            input.PointerPressed(from);
            for (var i = 1; i <= 10; i++)
            {
                yield return null;
                input.PointerMoved(from - new Vector2(0f, 15f * i));
            }
            yield return null;
            input.PointerReleased(from - new Vector2(0f, 150f));
            yield return Wait.RealSeconds(6f);
            Runtime.Quit();
        }
    }
}
