using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>A text bubble beside a UI element; any touch on the world, a <see cref="Hide"/> or 3.5 s take it away.</summary>
[Template(UITemplates.Tooltip)]
public partial class Tooltip
{
    const float kDepth = -150f;
    // The bubble's padding around its text, across and down.
    const float kPaddingX = 50f;
    const float kPaddingY = 24f;

    Node _prefabGo;
    [Bind("label")] Label _label;
    [Bind("bg")] Sprite _bg;
    float _showTime;
    readonly float _autoHideTime;
    readonly Action<Touch> _onWorldTouch;

    public static Tooltip Instance => Singleton<Tooltip>.Instance;

    Tooltip()
    {
        UIComponents.EnsureRegistered();
        _autoHideTime = 3.5f;
        _prefabGo = Utils.InstantiateObject(UITemplates.Tooltip, UIManager.UICameraNode);
        if (_prefabGo != null)
        {
            BindParts(_prefabGo);
        }
        _onWorldTouch = _ => Hide();
        WorldTouch.Touched.Add(_onWorldTouch);
    }

    public Node PrefabGo => _prefabGo;

    public bool Visible => _prefabGo != null && !_prefabGo.IsDestroyed && _prefabGo.ActiveSelf;

    public void Show(string text, Node parent, float offsetX, float offsetY) => Show(text, parent, new Vector2(offsetX, offsetY));

    /// <summary>Shows the bubble at <paramref name="offset"/> from <paramref name="parent"/>, sized to its text.</summary>
    public void Show(string text, Node parent, Vector2 offset)
    {
        if (_prefabGo == null || _prefabGo.IsDestroyed || parent == null || parent.IsDestroyed)
            return;
        _prefabGo.SetParent(parent.Parent ?? parent);
        _prefabGo.LocalPosition = new Vector3(offset.X, offset.Y, kDepth);
        _prefabGo.SetParent(UIManager.UICameraNode, keepWorldPosition: true);
        if (_label != null)
        {
            _label.Text = text ?? "";
            if (_bg?.Node != null)
            {
                var printed = _label.PrintedSize;
                var s = _label.Node.LocalScale;
                _bg.Node.LocalScale = new Vector3(printed.X * s.X + kPaddingX, printed.Y * s.Y + kPaddingY, 1f);
            }
        }
        _prefabGo.SetActive(true);
        _showTime = Time.Real;
        Utils.CallLater(AutoHide, _autoHideTime + 0.05f);
    }

    public void Hide() => _prefabGo?.SetActive(false);

    /// <summary>Hides the bubble once 3.5 s have passed since the last show (an older timer does nothing).</summary>
    public void AutoHide()
    {
        if (Time.Real - _showTime >= _autoHideTime)
            Hide();
    }
}
