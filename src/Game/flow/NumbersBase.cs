using Slingsong.Engine;

namespace Oddments.Numbers;

/// <summary>Keeps its object alive across scene loads.</summary>
public class NumbersBase : Behaviour
{
    protected override void Awake() => Runtime.KeepAlive(SceneObject);
}
