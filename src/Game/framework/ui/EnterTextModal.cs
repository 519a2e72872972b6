using Vorn.Platform.Rendering;

namespace Qel;

/// <summary>
/// A one-off dialog with one text field and an "Accept" button. The field starts with a default text in grey,
/// which clears when the field is focused and comes back when it is left empty; accepting (the button or the
/// keyboard's submit) closes the dialog and hands the field's text to the caller. The close button ends it
/// without a call.
/// </summary>
[Template(UITemplates.EnterTextModalContents)]
public partial class EnterTextModal : ModalBase
{
    [Bind("Input")] QelUIInput _input;
    Action<string> _onFinish;
    string _defaultText = "";
    ColorF _normalColor = ColorF.White;

    public EnterTextModal() { }

    public QelUIInput Input => _input;

    public override void Init()
    {
        base.Init();
        if (PrefabGo == null)
            return;
        SetDimensions(800f, 300f);
        PrefabGo.SetLocalPositionY(140f);
        var contents = Utils.InstantiateObject(UITemplates.EnterTextModalContents, PrefabGo);
        BindParts(contents);
        if (_input != null)
        {
            _input.onFocus = OnFocus;
            _input.onSubmit = Finish;
            if (_input.label != null)
                _normalColor = _input.label.Color;
        }
        AddButton("Accept", _ => Finish());
        SetText("Name Your Recipe", "");
        DestroyOnHide = true;
    }

    /// <summary>Shows the dialog with a title and a default text; <paramref name="onFinish"/> receives what was accepted.</summary>
    public void Show(string title, string inputDefault, Action<string> onFinish)
    {
        SetText(title, "");
        _defaultText = inputDefault ?? "";
        _onFinish = onFinish;
        if (_input != null)
        {
            _input.text = _defaultText;
            if (_input.label != null)
                _input.label.Color = ColorF.Grey;
        }
        Show();
    }

    public void OnFocus(bool focused)
    {
        if (_input == null)
            return;
        if (focused)
        {
            if (_input.text == _defaultText)
                _input.text = "";
            if (_input.label != null)
                _input.label.Color = _normalColor;
            return;
        }
        if (string.IsNullOrEmpty(_input.text))
            _input.text = _defaultText;
        if (_input.label != null)
            _input.label.Color = _input.text == _defaultText ? ColorF.Grey : _normalColor;
    }

    public void Finish() => Finish(_input != null ? _input.text : _defaultText);

    /// <summary>Closes the dialog and hands over the text (the default text when nothing was typed).</summary>
    public void Finish(string s)
    {
        // Accepted once: a second submit of the same closed dialog must not name things twice.
        if (!Visible)
            return;
        // The keyboard's submit of a cleared field gives what leaving the field gives: the default text.
        if (string.IsNullOrEmpty(s))
            s = _defaultText;
        Hide();
        _onFinish?.Invoke(s);
    }
}
