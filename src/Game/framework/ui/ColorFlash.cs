using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// Flashes a widget between two colours a few times, then fades it from the first colour to the second and stops
/// there. Enabling it again flashes anew.
/// </summary>
public class ColorFlash : Component
{
    public Widget target;
    public ColorF fromColor = ColorF.White;
    public ColorF toColor = ColorF.White;
    public float flashDuration = 0.1f;
    public float duration = 1f;
    public int flashes = 2;
    int _flashCount;
    bool _flashing;
    float _accumulation;

    public int FlashCount => _flashCount;

    protected override void OnEnable() => ResetFlash();

    void ResetFlash()
    {
        _flashCount = 0;
        _flashing = false;
        _accumulation = 0f;
        if (target != null)
            target.Color = fromColor;
    }

    protected override void Update()
    {
        if (target == null)
            return;
        float dt = Time.Delta;
        if (_flashCount < flashes)
        {
            _accumulation += dt;
            while (_accumulation >= flashDuration && _flashCount < flashes && flashDuration > 0f)
            {
                _accumulation -= flashDuration;
                if (!_flashing)
                    target.Color = toColor;
                else
                {
                    target.Color = fromColor;
                    _flashCount++;
                }
                _flashing = !_flashing;
            }
            if (_flashCount >= flashes)
                _accumulation = 0f;
            return;
        }
        // The closing fade runs once, from the first colour to the second, and the widget keeps the second.
        _accumulation += dt;
        float t = duration > 0f ? Math.Clamp(_accumulation / duration, 0f, 1f) : 1f;
        target.Color = ColorF.Lerp(fromColor, toColor, t);
        if (_accumulation > duration)
        {
            _flashCount = 0;
            _flashing = false;
            _accumulation = 0f;
            Enabled = false;
        }
    }
}
