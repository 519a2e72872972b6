using System.Numerics;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>Moves its drag icon with the finger each frame and ends the drag when the finger lifts.</summary>
public class DragIconUpdater : Component
{
    public DragIconBase dragIcon;
    Vector3 _offset;
    public Touch TouchWrapper;
    float _heightDifferenceFactor;

    protected override void Start() => _heightDifferenceFactor = Factor();

    // UI units per screen pixel: the design height over the screen's height.
    static float Factor() => UIManager.DesignHeight / Math.Max(1, Screen.Height);

    public void StartDrag(Touch touch) => TouchWrapper = touch;

    public void StopDrag() => TouchWrapper = null;

    protected override void Update()
    {
        if (TouchWrapper == null || !TouchWrapper.Active)
        {
            dragIcon?.StopDrag();
            return;
        }
        // Read every frame: a window resized during the drag changes how many units a pixel is.
        _heightDifferenceFactor = Factor();
        var d = TouchWrapper.Delta;
        _offset = new Vector3(d.X * _heightDifferenceFactor, d.Y * _heightDifferenceFactor, 0f);
        Node.LocalPosition += _offset;
    }
}
