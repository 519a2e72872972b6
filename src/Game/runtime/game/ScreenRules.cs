using Vorn.Platform.Services;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>The screen's shape rules: the UI design height on narrow screens, and the landscape orientation to draw in.</summary>
public static class ScreenRules
{
    public const float kBaseDesignHeight = 640f;

    /// <summary>
    /// Tablets whose landscape sensor reads the other way round: on these the screen is drawn in the opposite
    /// landscape orientation to the one the device reports.
    /// </summary>
    public static readonly IReadOnlyList<string> InvertedLandscapeModels = new[]
    {
        "Amazon KFAPWA", "Amazon KFAPWI", "Amazon KFTHWA", "Amazon KFTHWI", "Amazon KFSOWI",
    };

    /// <summary>
    /// The UI design height for a screen: 640 units on screens of 1.5 : 1 or wider, else 1.5 over the aspect ratio
    /// times 640, to the nearest whole unit (so a layout made for 640 always fits across).
    /// </summary>
    public static float DesignHeight(int screenWidth, int screenHeight) =>
        UiRoot.ComputeDesignHeight(screenWidth, screenHeight, kBaseDesignHeight, UiRoot.StandardAspect);

    /// <summary>
    /// How far the scene and character containers move up on a taller UI: half of what exceeds 640, in whole units
    /// (the division truncates toward zero).
    /// </summary>
    public static int ContainerShift(float designHeight) => ((int)designHeight - (int)kBaseDesignHeight) / 2;

    /// <summary>
    /// The screen orientation for a device held in <paramref name="held"/>: the same landscape side, or the other one
    /// on the listed tablets; any orientation that is not landscape keeps <paramref name="current"/>.
    /// </summary>
    public static DeviceOrientation ScreenOrientationFor(string deviceModel, DeviceOrientation held, DeviceOrientation current)
    {
        if (held != DeviceOrientation.LandscapeLeft && held != DeviceOrientation.LandscapeRight)
            return current;
        bool inverted = deviceModel != null && InvertedLandscapeModels.Contains(deviceModel);
        if (!inverted)
            return held;
        return held == DeviceOrientation.LandscapeRight ? DeviceOrientation.LandscapeLeft : DeviceOrientation.LandscapeRight;
    }
}
