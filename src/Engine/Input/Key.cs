namespace Slingsong.Engine.Input;

/// <summary>Keys the game knows. The back key of a phone arrives as <see cref="Escape"/>.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    F11,
    LeftAlt,
    RightAlt,
    R,
    P,
    M,
    Count,
}
