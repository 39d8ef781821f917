using Slingsong.Game.Flow;

namespace Corvid.Utilities;

/// <summary>Loads scenes by build index for the start-up screens (splash and consent), which go by relative index.</summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    /// <summary>Replaces the current scene with the one at <paramref name="sceneNumber"/>, at the end of this frame.</summary>
    public void LoadScene(int sceneNumber) => AppRuntime.Current.Scenes.LoadScene(sceneNumber);

    /// <summary>The build index of the scene that is playing.</summary>
    public int GetActiveScene() => AppRuntime.Current.Scenes.ActiveScene.BuildIndex;
}
