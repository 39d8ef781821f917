namespace Slingsong.Engine.Text;

/// <summary>How each line sits inside the label's box (the width of its widest line).</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
