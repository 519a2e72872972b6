namespace Vorn.Platform;

/// <summary>How a tween or an animation track moves between its ends.</summary>
public enum Ease { Linear, EaseIn, EaseOut, EaseInOut }

public static class Easing
{
    /// <summary>Maps linear progress 0..1 through the curve (cubic ease in / out).</summary>
    public static float Apply(Ease ease, float t)
    {
        t = t <= 0 ? 0 : t >= 1 ? 1 : t;
        switch (ease)
        {
            case Ease.EaseIn: return t * t * t;
            case Ease.EaseOut: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.EaseInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            default: return t;
        }
    }
}
