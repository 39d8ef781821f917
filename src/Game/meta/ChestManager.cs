using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Meta;

/// <summary>
/// The chest progress: every won level moves the marker one dot on. One per
/// level scene, reachable through <see cref="Instance"/>. (The dots, the marker's
/// animation and the chest offer arrive with the win screen.)
/// </summary>
public sealed class ChestManager : Behaviour
{
    private static ChestManager? _instance;

    public int currentDotNo;

    public static ChestManager? Instance => _instance;

    protected override void Awake()
    {
        if (_instance is not null && !ReferenceEquals(_instance, this) && _instance.SceneObject.IsAlive
            && ReferenceEquals(_instance.SceneObject.Runtime, SceneObject.Runtime))
        {
            SceneObject.Destroy();
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>One more won level towards the chest.</summary>
    public void increaseDotNumber() => Saves.Store.SetInt(StoreKeys.Dot, Saturating.Add(Saves.Store.GetInt(StoreKeys.Dot, 0), 1));
}
