namespace Qel;

/// <summary>How a screen enters or leaves: at once, or sliding.</summary>
public enum EAnimationStyle
{
    None = 0,
    Left = 1,
    Right = 2,
}
