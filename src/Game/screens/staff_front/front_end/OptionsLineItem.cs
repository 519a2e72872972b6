using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// One row of the options screen: a name with a slider, a checkbox or a button. The row uses one of the three
/// controls; the other two are neither drawn nor tappable. A slider or checkbox row writes its option as soon as
/// the control moves and remembers the value it showed when the screen opened, so the screen can tell which rows
/// changed.
/// </summary>
[Template(FrontEndTemplates.OptionsLineItem)]
public sealed partial class OptionsLineItem : IPoolable
{
    Node _go;
    [Bind("NameLabel")] Label _nameLabel;
    [Bind("bg")] Sprite _bg;
    [Bind("Checkbox")] Checkbox _checkbox;
    [Bind("Slider")] Slider _slider;
    [Bind("Button")] Node _button;
    [Bind("Button/Label")] Label _buttonLabel;
    [Bind(".")] DragScrollContents _dragContents;
    bool _inUse;

    bool _sliderEnabled;
    float _sliderStartValue;
    Func<float> _sliderGetValue;
    Action<float> _sliderSetValue;

    bool _checkboxEnabled;
    bool _checkboxStartValue;
    Func<bool> _checkboxGetValue;
    Action<bool> _checkboxSetValue;

    readonly List<Component> _checkboxBehaviours = new();
    readonly List<Component> _sliderBehaviours = new();
    readonly List<Component> _buttonBehaviours = new();
    Action _buttonOnClick;

    public OptionsLineItem()
    {
        _go = Utils.InstantiateObject(FrontEndTemplates.OptionsLineItem);
        if (_go == null)
            return;
        BindParts(_go);
        _nameLabel.RecordOriginalFontSize();

        if (_checkbox != null)
            _checkbox.Changed += OnCheckboxStateChange;
        if (_slider != null)
        {
            _slider.Changed += OnSliderChange;
            UiEvents.Get(_slider.Node).Press += OnSliderThumbPress;
        }
        if (_button != null)
            UiEvents.Get(_button).Click += OnButtonClicked;

        Collect(_checkbox?.Node, _checkboxBehaviours);
        Collect(_slider?.Node, _sliderBehaviours);
        Collect(_button, _buttonBehaviours);
        CheckboxEnabled = false;
        SliderEnabled = false;
        ButtonEnabled = false;
    }

    // Every drawing and input component of a control: switched off, the control is neither drawn nor tapped.
    static void Collect(Node control, List<Component> into)
    {
        if (control == null)
            return;
        var all = new List<Component>();
        control.GetAllInChildren(all);
        foreach (var c in all)
        {
            if (c is Widget or Collider or Vorn.Platform.Ui.Checkbox or Vorn.Platform.Ui.Slider or UiEvents or HoverColor)
                into.Add(c);
        }
    }

    static void Switch(List<Component> behaviours, bool on)
    {
        foreach (var c in behaviours)
        {
            if (!c.IsDestroyed)
                c.Enabled = on;
        }
    }

    public Node Go => _go;
    public string NameLabelText => _nameLabel?.Text ?? "";
    public Checkbox Checkbox => _checkbox;
    public Slider Slider => _slider;
    public Node Button => _button;
    public string ButtonLabelText => _buttonLabel?.Text ?? "";
    public ColorF BackgroundColor => _bg?.Color ?? default;

    public bool Available => !_inUse;

    public bool SliderEnabled
    {
        get => _sliderEnabled;
        set
        {
            _sliderEnabled = value;
            Switch(_sliderBehaviours, value);
        }
    }

    public bool CheckboxEnabled
    {
        get => _checkboxEnabled;
        set
        {
            _checkboxEnabled = value;
            if (value && _checkbox?.Node != null && !_checkbox.Node.ActiveSelf)
                _checkbox.Node.SetActive(true);
            Switch(_checkboxBehaviours, value);
        }
    }

    public bool ButtonEnabled
    {
        set => Switch(_buttonBehaviours, value);
    }

    /// <summary>Puts the row in the table with its name and background; the name is shrunk to one line.</summary>
    public void Init(Node parent, string name, ColorF bg)
    {
        if (_go == null)
            return;
        _go.SetParent(parent);
        _go.SetActive(true);
        _dragContents?.FindTarget();
        if (_nameLabel != null)
            _nameLabel.Text = name ?? "";
        SetBgColor(bg);
        _inUse = true;
        Utils.ShrinkLabelToFit(_nameLabel, 1);
    }

    public void SetBgColor(ColorF color)
    {
        if (_bg != null)
            _bg.Color = color;
    }

    public void UseSlider(Func<float> getValue, Action<float> setValue)
    {
        _sliderGetValue = getValue;
        _sliderSetValue = setValue;
        SliderEnabled = true;
    }

    public void UseCheckbox(Func<bool> getValue, Action<bool> setValue)
    {
        _checkboxGetValue = getValue;
        _checkboxSetValue = setValue;
        CheckboxEnabled = true;
    }

    public void UseButton(string label, Action onClick)
    {
        if (_buttonLabel != null)
            _buttonLabel.Text = label ?? "";
        _buttonOnClick = onClick;
        ButtonEnabled = true;
    }

    public void SetCheckboxValue(bool value)
    {
        if (_checkboxEnabled && _checkbox != null)
            _checkbox.Checked = value;
    }

    /// <summary>
    /// The controls take their options' values and remember them as the values the screen opened with. A value
    /// that differs from what the control showed counts as a change of the control, so its option is written again.
    /// </summary>
    public void UpdateValue()
    {
        if (_sliderEnabled && _sliderGetValue != null && _slider != null)
            _slider.Value = _sliderGetValue();
        if (_checkboxEnabled && _checkboxGetValue != null && _checkbox != null)
            _checkbox.Checked = _checkboxGetValue();
        _checkboxStartValue = _checkbox?.Checked ?? false;
        _sliderStartValue = _slider?.Value ?? 0f;
    }

    /// <summary>The control's value differs from the one the screen opened with (a button row never changes).</summary>
    public bool Changed =>
        (_sliderEnabled && _slider != null && !Utils.Approx(_slider.Value, _sliderStartValue))
        || (_checkboxEnabled && _checkbox != null && _checkbox.Checked != _checkboxStartValue);

    /// <summary>A slider's value in tenths ("0" to "10"); otherwise the checkbox state ("True" or "False").</summary>
    public string AnalyticsLabel => _sliderEnabled && _slider != null
        ? ((int)MathF.Round(_slider.Value * 10f, MidpointRounding.AwayFromZero)).ToString(System.Globalization.CultureInfo.InvariantCulture)
        : (_checkbox?.Checked ?? false) ? "True" : "False";

    void OnSliderChange(float value)
    {
        if (_sliderEnabled)
            _sliderSetValue?.Invoke(value);
    }

    void OnSliderThumbPress(Node go, bool pressed)
    {
        if (!pressed && _sliderEnabled)
            Audio.Instance.PlaySfx("tick");
    }

    void OnCheckboxStateChange(bool value)
    {
        if (!_checkboxEnabled)
            return;
        _checkboxSetValue?.Invoke(value);
        // The audio layer takes the pitch as it is: a negative one plays the tick backwards.
        Audio.Instance.PlaySfx("tick", value ? -0.5f : -0.75f, 0f, false);
    }

    void OnButtonClicked(Node go) => _buttonOnClick?.Invoke();

    public void Release()
    {
        _inUse = false;
        _sliderGetValue = null;
        _sliderSetValue = null;
        _checkboxGetValue = null;
        _checkboxSetValue = null;
        _buttonOnClick = null;
        if (_go == null)
            return;
        _go.SetParent(null);
        _go.SetActive(false);
    }
}
