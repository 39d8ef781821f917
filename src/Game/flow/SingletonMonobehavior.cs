using Slingsong.Engine;

namespace Slingsong.Game.Flow;

/// <summary>
/// A behaviour found in the loaded scenes on first use and remembered until its
/// object is destroyed. It never creates one: with none loaded it returns null
/// and searches again next time. Types that want one surviving copy remove
/// extras themselves.
/// </summary>
public abstract class SingletonMonobehavior<T> : Behaviour where T : Behaviour
{
    private static T? m_Instance;
    private static readonly object m_Lock = new();

    public static T? Instance
    {
        get
        {
            lock (m_Lock)
            {
                var runtime = AppRuntime.Current;
                if (m_Instance is null || m_Instance.SceneObject.IsDestroyed || m_Instance.SceneObject.IsDestroyPending
                    || !ReferenceEquals(m_Instance.SceneObject.Runtime, runtime))
                {
                    m_Instance = runtime.FindObjectOfType<T>(includeHidden: true);
                    if (runtime.CountObjectsOfType<T>(includeHidden: true) > 1)
                        runtime.Log.Error(string.Format("Internal Error : more than one object of type {0} found! ", typeof(T).Name));
                }
                return m_Instance;
            }
        }
    }
}
