using Vorn.Platform.Assets;
using Vorn.Platform.Audio;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Vorn.Desktop;

/// <summary>
/// The widget gallery's first page, for checking the framework's widgets apart from the game: a dialog on a nine-slice panel with
/// buttons, a markup text with the coin, a scrolling list of fifty rows, a slider, a checkbox and a text field.
/// Everything it shows comes from its template; this class binds the children once and answers the input.
/// </summary>
public sealed class GalleryScreen : Component
{
    public const string TemplatePath = "Prefabs/Gallery/Gallery";
    public const string RowTemplatePath = "Prefabs/Gallery/GalleryRow";
    public const int RowCount = 50;
    /// <summary>The width the gallery is laid out for, in UI units; narrower windows show it smaller.</summary>
    public const float LayoutWidth = 1136;

    static readonly string[] Beers =
    {
        "Pale Ale", "Amber Lager", "Oat Stout", "Harvest Wheat", "Copper Bitter", "Honey Blonde", "Smoked Porter",
        "Orchard Cider Ale", "Hop Meadow IPA", "Midnight Dunkel",
    };

    Node _dialog, _rowsNode;
    Label _status, _volumeLabel;
    Slider _volume;
    Checkbox _pause;
    TextInput _name;
    Table _rows;
    AudioSource _music, _sfx;
    Node _selectedRow;

    /// <summary>Makes the gallery under <paramref name="parent"/>; null (logged by the resource store) when its
    /// template is missing.</summary>
    public static GalleryScreen Create(Node parent) => Attach(Resources.Instantiate(TemplatePath, parent));

    /// <summary>
    /// Makes the widgets of an object already made from the gallery's template answer (a page of the framework
    /// gallery, whose screen made the object).
    /// </summary>
    public static GalleryScreen Attach(Node root)
    {
        if (root == null) return null;
        var screen = root.Add<GalleryScreen>();
        screen.Bind();
        return screen;
    }

    /// <summary>
    /// The screen reads the back and menu keys itself (true, standing alone); false when a frame loop routes the
    /// keys and calls <see cref="BackKey"/> and <see cref="MenuKey"/>.
    /// </summary>
    public bool OwnsKeys { get; set; } = true;

    /// <summary>The text of the status line (what the last action did).</summary>
    public string StatusText => _status?.Text;
    public int RowsShown => _rowsNode?.ChildCount ?? 0;
    public bool DialogVisible => _dialog is { ActiveSelf: true };

    void Bind()
    {
        _dialog = Node.Find("Dialog");
        _status = Node.Find("Status")?.Get<Label>();
        _volume = Node.Find("Cellar/Volume")?.Get<Slider>();
        _volumeLabel = Node.Find("Cellar/VolumeLabel")?.Get<Label>();
        _pause = Node.Find("Cellar/Pause")?.Get<Checkbox>();
        _name = Node.Find("Cellar/Name")?.Get<TextInput>();
        _rowsNode = Node.Find("Cellar/List/Rows");
        _rows = _rowsNode?.Get<Table>();

        SetButton("Dialog/ButtonContainer/Brew", "Brew", "button", OnBrew);
        SetButton("Dialog/ButtonContainer/Later", "Later", "button_blue", OnLater);
        var later = Node.Find("Dialog/ButtonContainer/Later/Label")?.Get<Label>();
        if (later != null) later.Color = ColorF.FromHex("fff7e4");
        var x = Node.Find("Dialog/X");
        if (x != null) UiEvents.Get(x).Click += _ => CloseDialog();

        FillRows();

        if (_volume != null)
        {
            _volume.Changed += OnVolume;
            _volume.Value = 0.7f;
            OnVolume(_volume.Value);
        }
        if (_pause != null)
        {
            _pause.SetQuietly(true);
            _pause.Changed += on => Say(on ? "Dialogs will pause the brewery." : "The brewery keeps working behind dialogs.", "tick");
        }
        if (_name != null)
        {
            _name.Changed += _ => Play("typing");
            _name.Submitted += text => Say(text.Trim().Length == 0
                ? "A brewery needs a name."
                : "Welcome to [e79e00]" + Markup.Escape(text.Trim()) + "[-]!", "coins");
        }

        _sfx = Node.Add<AudioSource>();
        _music = Node.Add<AudioSource>();
        _music.Clip = Resources.LoadAudio("Audio/music_track_1");
        _music.Loop = true;
        _music.Volume = 0.7f * (_volume?.Value ?? 1);
        if (_music.Clip != null) _music.Play();
    }

    void SetButton(string path, string text, string sprite, Action onClick)
    {
        var button = Node.Find(path);
        if (button == null) return;
        var label = button.Find("Label")?.Get<Label>();
        if (label != null) label.Text = text;
        var bg = button.Find("Background")?.Get<Sprite>();
        if (bg != null) bg.SpriteName = sprite;
        var events = UiEvents.Get(button);
        events.Press += (_, down) => { if (down) Play("tick"); };
        events.Click += _ => onClick();
    }

    void FillRows()
    {
        if (_rowsNode == null) return;
        for (int i = 0; i < RowCount; i++)
        {
            var row = Resources.Instantiate(RowTemplatePath, _rowsNode);
            if (row == null) return;
            row.Name = $"Row{i + 1:D2}";
            string beer = Beers[i % Beers.Length];
            string batch = $"{i + 1:D3}-A";
            int price = 8 + (i * 7) % 23;
            var name = row.Find("Name")?.Get<Label>();
            if (name != null) name.Text = $"{batch}  {beer}";
            var priceLabel = row.Find("Price")?.Get<Label>();
            if (priceLabel != null) priceLabel.Text = "[ffffff]`[-]" + price;
            if (i % 2 == 1 && row.Find("Background")?.Get<Sprite>() is { } bg) bg.SpriteName = "row_alt";
            if (row.Find("Icon")?.Get<Sprite>() is { } icon) icon.SpriteName = (i % 3) switch { 0 => "bottle", 1 => "barrel", _ => "mug" };
            UiEvents.Get(row).Click += n => SelectRow(n, batch, beer, price);
        }
        _rows?.Reposition();
    }

    void SelectRow(Node row, string batch, string beer, int price)
    {
        if (_selectedRow is { IsDestroyed: false } && _selectedRow.Find("Background")?.Get<Sprite>() is { } old)
            old.SpriteName = _selectedRow.SiblingIndex % 2 == 1 ? "row_alt" : "row";
        _selectedRow = row;
        if (row.Find("Background")?.Get<Sprite>() is { } bg) bg.SpriteName = "row_selected";
        Say($"Batch {batch} ({beer}) sells for [ffffff]`[-]{price} a bottle.", "pok");
    }

    void OnBrew() => Say("The kettle is on: [e79e00]Golden Hour Ale[-] is brewing.", "coins");

    void OnLater() => Say("Maybe tomorrow, then.", "woosh");

    void OnVolume(float value)
    {
        int percent = (int)MathF.Round(value * 100);
        if (_volumeLabel != null) _volumeLabel.Text = $"Music volume {percent}%";
        if (_music != null) _music.Volume = 0.7f * value;
    }

    void CloseDialog()
    {
        if (!DialogVisible) return;
        _dialog.SetActive(false);
        Say("Dialog closed. Press Escape to bring it back.", "cancel");
    }

    protected override void OnEnable()
    {
        // A page of the gallery that comes back picks its music up again (hiding the page stopped it).
        if (_music?.Clip != null && !_music.IsPlaying) _music.Play();
    }

    protected override void Update()
    {
        FitToScreen();
        if (!OwnsKeys) return;
        if (Keys.BackPressed) BackKey();
        if (Keys.MenuPressed) MenuKey();
    }

    /// <summary>Escape is the back key: it closes the dialog, or brings it back when it is closed.</summary>
    public void BackKey()
    {
        if (DialogVisible) CloseDialog();
        else
        {
            _dialog?.SetActive(true);
            Say("The dialog is back.", "pok");
        }
    }

    public void MenuKey() => Say("Tab is the menu key; the game's menu arrives with its screens.", "tick");

    /// <summary>The UI keeps its height; a window narrower than the layout shrinks the gallery to fit across.</summary>
    void FitToScreen()
    {
        var root = UiRoot.Current;
        if (root == null || Screen.Height <= 0) return;
        float width = root.DesignHeight * Screen.Width / Screen.Height;
        float scale = MathF.Min(1f, width / LayoutWidth);
        if (MathF.Abs(Node.LocalScale.X - scale) > 1e-4f) Node.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
    }

    void Say(string text, string sound)
    {
        if (_status != null) _status.Text = text;
        Play(sound);
    }

    void Play(string sound)
    {
        if (_sfx == null) return;
        var clip = Resources.LoadAudio("Audio/" + sound);
        if (clip == null) return;
        _sfx.Stop();
        _sfx.Clip = clip;
        _sfx.Play();
    }
}
