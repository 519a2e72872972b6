using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>One option tile of a <see cref="SubMenuBase{T,U}"/>: a label on a coloured background that runs its click action.</summary>
[Template(UITemplates.SubMenuOption)]
public partial class SubMenuOptionButton : IPoolable
{
    public Node PrefabGo;
    [Bind("label")] protected Label _label;
    [Bind("bg")] protected Sprite _bg;
    [Bind(".")] protected HoverColor _buttonColor;
    protected Action<Node> _onClicked;
    protected bool _inited;
    protected Node _parent;

    public SubMenuOptionButton() { }

    public Label Label => _label;
    public Sprite Background => _bg;

    /// <summary>Free: no label text and no click action.</summary>
    public virtual bool Available => string.IsNullOrEmpty(_label?.Text) && _onClicked == null;

    /// <summary>
    /// Puts the tile under <paramref name="parent"/>; the first call makes its object and answers true, later
    /// calls only move it there and answer false.
    /// </summary>
    public virtual bool Init(Node parent)
    {
        _parent = parent;
        if (_inited)
        {
            PrefabGo?.SetParent(parent);
            return false;
        }
        PrefabGo = Utils.InstantiateObject(UITemplates.SubMenuOption, parent);
        _inited = true;
        if (PrefabGo == null)
            return true;
        BindParts(PrefabGo);
        UiEvents.Get(PrefabGo).Click += go => _onClicked?.Invoke(go);
        return true;
    }

    public void Populate(string text, Action<Node> del)
    {
        PrefabGo?.SetParent(_parent);
        if (_label != null)
            _label.Text = text ?? "";
        _onClicked = del;
    }

    /// <summary>The background takes the colour, and hover and press tints start from it.</summary>
    public void SetColor(string hex)
    {
        var c = ColorF.FromHex(hex);
        if (_bg != null)
            _bg.Color = c;
        if (_buttonColor != null)
            _buttonColor.BaseColor = c;
    }

    public void SetOnClicked(Action<Node> del) => _onClicked = del;

    /// <summary>Clears the tile and puts it away (inactive, detached); its next user activates it again.</summary>
    public virtual void Release()
    {
        _onClicked = null;
        if (_label != null)
            _label.Text = "";
        if (PrefabGo != null)
        {
            PrefabGo.SetActive(false);
            PrefabGo.SetParent(null);
        }
    }
}
