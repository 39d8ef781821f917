namespace Slingsong.Engine.Ui;

/// <summary>
/// Puts a whole screen on one drawing layer: when it wakes, every UI element
/// in its subtree takes <see cref="order"/> as its sorting order. Inside the
/// layer, elements then draw in the order they were made, parents before
/// children, so a designer writes one number per screen instead of one per element.
/// </summary>
public sealed class UiLayer : Behaviour
{
    public int order;

    protected override void Awake() => Apply(SceneObject);

    private void Apply(SceneObject o)
    {
        foreach (var b in o.Behaviours)
            if (b is UiElement e) e.sortingOrder = order;
        foreach (var child in o.Children)
            if (child.GetBehaviour<UiLayer>() is null) Apply(child);
    }
}
