using Slingsong.Engine;
using Slingsong.Game.Ads;
using Slingsong.Game.Feedback;

namespace Slingsong.Game.Flow;

/// <summary>
/// The app's five scenes in their build order: splash (0), consent (1), the
/// level scene (2), then "setting" and "shop". Navigation goes by these
/// indices and the two names, so the order is fixed. The menu scenes are a
/// themed sky behind one screen of designer data; each scene makes sure the
/// persistent sound players and the ads exist, so any scene can be the first.
/// </summary>
public static class AppScenes
{
    public const string Splash = "splash", Consent = "consent", Level = "level", Setting = "setting", Shop = "shop";

    /// <summary>The scenes in their build order: a scene's index is its place here.</summary>
    public static readonly IReadOnlyList<string> BuildOrder = [Splash, Consent, Level, Setting, Shop];

    /// <summary>The scenes as "0 splash, 1 consent, …", for messages and help.</summary>
    public static string Listing => string.Join(", ", BuildOrder.Select((name, index) => $"{index} {name}"));

    public static void Register(SceneManager scenes)
    {
        scenes.Add(new SceneDefinition(Splash, r => Menu(r, "SplashScene", o => o.AddBehaviour<Preloader>())));
        scenes.Add(new SceneDefinition(Consent, r => Menu(r, "ConsentScene", o => o.AddBehaviour<SkipScene>())));
        scenes.Add(new SceneDefinition(Level, LevelScene.Build));
        scenes.Add(new SceneDefinition(Setting, r => Menu(r, "SettingScene", o => o.AddBehaviour<Meta.SettingMenu>())));
        // A closer camera in the shop, so the model on the display spot is large.
        scenes.Add(new SceneDefinition(Shop, r => Menu(r, "ShopScene", o => o.AddBehaviour<Shop.ShopMenu>(), cameraSize: 6f)));
    }

    /// <summary>The localization, the piano, the music and the ads, made once and kept across scene loads.</summary>
    public static void EnsurePersistentServices(Runtime runtime, bool withMusic = true)
    {
        if (runtime.FindObjectOfType<Corvid.Consent.LocalizationManager>(includeHidden: true) is null)
            runtime.CreateObject("LocalizationManager").AddBehaviour<Corvid.Consent.LocalizationManager>();
        AdManager.Create(runtime);
        if (PianoManager.Instance is not { } piano || !ReferenceEquals(piano.SceneObject.Runtime, runtime) || piano.SceneObject.IsDestroyed)
            PianoManager.Create(runtime);
        if (withMusic && (BackGroundMusic.Instance is not { } music || !ReferenceEquals(music.SceneObject.Runtime, runtime) || music.SceneObject.IsDestroyed))
            BackGroundMusic.Create(runtime);
    }

    /// <param name="fallback">What the scene needs to lead on when its screen data cannot be used.</param>
    /// <param name="cameraSize">Half the camera's view height in world units.</param>
    private static void Menu(Runtime runtime, string screen, Action<SceneObject> fallback, float cameraSize = 10f)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new System.Numerics.Vector3(0f, 0f, -10f);
        camera.AddBehaviour<Camera>().orthographicSize = cameraSize;
        var sky = runtime.CreateObject("Sky").AddBehaviour<GradientBackground>();
        ColorManager.Create(runtime, sky);
        EnsurePersistentServices(runtime);
        if (ScreenContent.Spawn(runtime, screen) is null) fallback(runtime.CreateObject(screen));
    }

    /// <summary>Without its screen, the consent scene cannot ask: it goes on to the next scene
    /// and leaves the question unanswered.</summary>
    public sealed class SkipScene : Behaviour
    {
        protected override void Start() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.BuildIndex + 1);
    }
}
