/*
 * Builds the gallery page from its prefab and answers its input. Init binds the nodes, adds the
 * demo buttons, fills the recipe rows and links the two drop zones to one shared drag icon. A
 * press on a filled zone moves its content into the icon, and the icon's Drop hands it to a zone
 * again; the kettle's Changed event then updates the bar, the note and the status line. Recipe
 * rows call back into the page to brew, and most actions report through Say. Parts missing from
 * the prefab are mostly tolerated, so the bound fields may be null.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Vorn.Desktop;

/// <summary>
/// The gallery's second page: a story told in the message dialog between the letterbox bars, a text-entry
/// dialog, two stacked dialogs, queued banners, a scrolling text, floating texts and a tooltip (left); expandable
/// recipe rows (middle); hops dragged between two zones, with a stat bar and typed text (right).
/// </summary>
public sealed class GalleryFrameworkMenu : MenuBaseSingleton<GalleryFrameworkMenu>
{
    /// <summary>
    /// The six known recipes must stay first: ShowBrewLog picks names with an index from 0 to 5, so
    /// a locked row moved among them would print ??? in the log.
    /// </summary>
    static readonly (string Id, string Name, string Style, int Price, string Icon, string Description, bool Locked)[] Recipes =
    {
        ("R01", "Golden Hour Ale", "Pale ale", 120, "mug", "Light malt, a handful of citrus hops and a long, cool ferment. The house favourite.", false),
        ("R02", "Harbour Stout", "Stout", 160, "barrel", "Roasted barley and oats, as dark as the harbour at night, smooth as its fog.", false),
        ("R03", "Orchard Wheat", "Wheat beer", 110, "bottle", "Wheat malt with a twist of apple; cloudy, bright and gone before you know it.", false),
        ("R04", "Copper Bitter", "Bitter", 130, "hop", "Crystal malt for colour, earthy hops for bite: the miller's end-of-day pint.", false),
        ("R05", "Midnight Dunkel", "Dark lager", 150, "mug", "A slow, cold lager with toasted bread and a whisper of chocolate.", false),
        ("R06", "Meadow IPA", "India pale ale", 180, "hop", "Hops in the kettle, hops in the barrel, hops in the brewer's hair.", false),
        ("R07", "???", "Collect three scraps to learn it", 0, "lock", "", true),
        ("R08", "???", "Collect three scraps to learn it", 0, "lock", "", true),
    };

    Label _status;
    Table _buttons;
    Table _rows;
    readonly List<GalleryRecipeRow> _recipeRows = new();
    GalleryDropZone _sack, _kettle;
    GalleryDragIcon _icon;
    RecipePreviewBar _bitterness;
    TypewriterText _note;
    ColorFlash _kettleFlash;
    Node _help;
    readonly InstancePool<FloatingText> _floatingTexts = new();
    /// <summary>
    /// Index into Story; TellStory resets it and the page callback in ShowStoryPage advances it.
    /// </summary>
    int _storyPage;

    GalleryFrameworkMenu() { }

    public override string PathPrefix => "Prefabs/Gallery/";
    public override string PrefabPath => "FrameworkPage";

    /// <summary>
    /// Null until Init has bound the status label.
    /// </summary>
    public string StatusText => _status?.Text;
    public GalleryDropZone Sack => _sack;
    public GalleryDropZone Kettle => _kettle;
    public GalleryDragIcon Icon => _icon;
    public IReadOnlyList<GalleryRecipeRow> Rows => _recipeRows;
    public RecipePreviewBar Bitterness => _bitterness;

    /// <summary>
    /// base.Init has to come first, because PrefabGo is read straight after it; with no prefab
    /// nothing is bound and the lists stay empty.
    /// </summary>
    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        _status = UIBindings.Get<Label>(go, "Status", this);
        _buttons = UIBindings.Get<Table>(go, "Overlays/Buttons", this);
        _rows = UIBindings.Get<Table>(go, "Recipes/List/Rows", this);
        _sack = UIBindings.Get<GalleryDropZone>(go, "Cellar/Sack", this);
        _kettle = UIBindings.Get<GalleryDropZone>(go, "Cellar/Kettle", this);
        _note = UIBindings.Get<TypewriterText>(go, "Cellar/Note", this);
        _kettleFlash = UIBindings.Get<ColorFlash>(go, "Cellar/Kettle", this);
        _help = UIBindings.GetNode(go, "Cellar/Bitterness/Help", this);
        var bar = UIBindings.GetNode(go, "Cellar/Bitterness", this);
        if (bar != null)
        {
            _bitterness = new RecipePreviewBar(bar);
            // The starting level 0.15 lies below the marked range of 0.35 to 0.65, and
            // OnKettleChanged raises it to 0.55, inside that range. It also returns to this same
            // level and colour when the hops leave, so change both places together.
            _bitterness.Set(0.15f, "e79e00");
            _bitterness.SetRange(0.35f, 0.65f, "4e8a2e", "2f6a1a");
        }
        GalleryPageTab.Add(go, "‹  Widgets");

        AddButton("Story message", TellStory);
        AddButton("Name the brewery", NameTheBrewery);
        AddButton("Stacked dialogs", StackDialogs);
        AddButton("Three banners", QueueBanners);
        AddButton("Brew log", ShowBrewLog);
        // Keep this button last: TipJar finds it as the table's last child and starts the floating
        // texts from there.
        AddButton("Tip jar", TipJar);
        // One layout pass after all the buttons exist; AddButton doesn't place them itself.
        _buttons?.Reposition();

        FillRecipes();
        SetUpCellar();
        if (_help != null)
            UiEvents.Get(_help).Click += n => Tooltip.Instance.Show(
                "Bitterness comes from the hops: the longer they boil, the more of it the beer keeps.", n, 40f, 96f);
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        // The page has no backdrop of its own: the drifting one shows behind it, tinted for this page.
        ScrollingBackgroundMenu.Instance.SetTint("a9c8ec", 0.6f);
    }

    /// <summary>
    /// While a drag runs, the ingredient is held only by the icon, since its zone was emptied at
    /// the press. Stopping the drag before the page hides puts it back into a zone.
    /// </summary>
    public override void Hide(EAnimationStyle style)
    {
        // A drag in progress ends with the page (its drop still runs).
        _icon?.StopDrag();
        base.Hide(style);
        ScrollingBackgroundMenu.Instance.FadeClear(0.6f);
    }

    void AddButton(string text, Action onClick)
    {
        var parent = _buttons?.Node;
        var b = Utils.InstantiateObject(UITemplates.Button, parent);
        if (b == null)
            return;
        // The background gets its size through its scale, 244 by 56, and the label's width of 232
        // leaves 6 at either side. Change these numbers together.
        b.Find("Background")?.SetLocalScaleX(244f);
        b.Find("Background")?.SetLocalScaleY(56f);
        var label = b.Find("Label")?.Get<Label>();
        if (label != null)
        {
            label.Text = text;
            label.Width = 232f;
            label.FontSize = 25f;
        }
        UiEvents.Get(b).Click += _ => onClick();
    }

    /// <summary>
    /// The status label reads markup, so callers must escape text the player typed. Without a sound
    /// name only the text changes.
    /// </summary>
    void Say(string text, string sound = null)
    {
        if (_status != null)
            _status.Text = text;
        if (sound != null)
            Audio.Instance.PlaySfx(sound);
    }

    // ---------------------------------------------------------------- dialogs and overlays

    static readonly (string Title, string Text)[] Story =
    {
        ("A Letter from the Guild", "Welcome, brewers of [key][name][-]! [player] has polished every kettle, and [emp1] has sorted [emp1pp] hops by smell alone."),
        ("Talk of the Town", "Word at the market is that your [em][topbrew][-] is the finest in the valley. [emp2] wants to take it to the fair, if you let [emp2dp] carry the barrel."),
        ("Who Pours First?", "Before the fair, an old custom: a coin decides who pours the first glass.[cointoss]"),
        ("Cheers!", "[coinresult] it is! [emp3] pours the first glass of [key][nameupr][-], and the whole cellar cheers."),
    };

    /// <summary>
    /// Does nothing while a message page is already up. Otherwise it sets the stage and leaves the
    /// pages to ShowStoryPage.
    /// </summary>
    void TellStory()
    {
        if (MessageModal.Instance.PageShown)
            return;
        Say("A story: tap the panel to hurry the typing along.");
        Letterbox.Instance.Show();
        // Banners stay off until the callback of the last page turns them on again, so any new way
        // out of the story must do that too.
        NotificationBanner.Instance.Enabled = false;
        _storyPage = 0;
        Utils.CallLater(ShowStoryPage, 0.3f);
    }

    /// <summary>
    /// Shows one page and passes a callback that shows the next, so the story advances only when
    /// the dialog calls back.
    /// </summary>
    void ShowStoryPage()
    {
        var (title, text) = Story[_storyPage];
        // Fixed for this page before the callback runs: with four pages, the callback of index 2
        // moves to index 3, and that call works out last as true.
        bool last = _storyPage == Story.Length - 1;
        MessageModal.Instance.Show(title, text, last, () =>
        {
            if (!last)
            {
                _storyPage++;
                ShowStoryPage();
                return;
            }
            // The last page undoes what TellStory set up: the dialog and the bars go, then banners
            // are allowed again.
            MessageModal.Instance.Hide();
            Letterbox.Instance.Hide();
            NotificationBanner.Instance.Enabled = true;
            Say("The story is over; the banners held back meanwhile come now.", "pok");
        });
    }

    void NameTheBrewery()
    {
        var modal = new EnterTextModal();
        modal.Show("Name Your Brewery", GalleryAppName(), name =>
        {
            // Outer spaces are dropped, and a name of nothing but spaces leaves the old one in
            // place with no banner.
            name = name.Trim();
            if (name.Length == 0)
                return;
            // Stored as typed, without escaping, because GalleryHost.GameName hands it on to the
            // story; escaping is done where it is shown.
            if (World.FrameRoot is GalleryApp app)
                app.BreweryName = name;
            // The name is the player's: shown as typed, never read as a colour or a coin.
            NotificationBanner.Instance.Show("Welcome to [ffc845]" + Markup.Escape(name) + "[-]!", null, "coins");
            Say("The story now calls the brewery " + Markup.Escape(name) + ".");
        });
    }

    /// <summary>
    /// Falls back to a fixed name when the frame root isn't the gallery's own app.
    /// </summary>
    static string GalleryAppName() => World.FrameRoot is GalleryApp app ? app.BreweryName : "Ale House";

    /// <summary>
    /// Asking Ada leaves this dialog open, so hers stacks on top; only Order hides it.
    /// </summary>
    void StackDialogs()
    {
        var first = new ModalBase();
        first.PrefabGo.Name = "MaltOrderModal";
        first.AddButton("Ask Ada", _ => AskAda());
        first.AddButton("Order", _ =>
        {
            first.Hide();
            Say("Malt ordered: [ffffff]`[-]120 paid.", "coins");
        });
        // The width is set before the text because the fitted height depends on where the lines
        // wrap; the height of 0 is not the final one.
        first.SetDimensions(640f, 0f);
        first.SetText("Order More Malt?",
            "The cellar is down to its last sack of pale malt. A new delivery costs [ffffff]`[-]120 and arrives next week. " +
            "This dialog's height is fitted to its text, wrapped lines included.", true);
        // A new dialog is built on each call, so the old one is destroyed on hiding instead of
        // piling up.
        first.DestroyOnHide = true;
        first.Show();
    }

    /// <summary>
    /// GalleryDemo looks this method up by name as a private static without arguments, so its name
    /// and form matter there.
    /// </summary>
    static void AskAda()
    {
        var ada = new ModalBase();
        ada.PrefabGo.Name = "AdaModal";
        ada.AddButton("Thanks, Ada", 220f, _ => ada.Hide());
        ada.SetDimensions(560f, 0f);
        ada.SetText("Ada Says", "\"Order it, and a sack of oats too.\"\n\nThis dialog sits in front of the first, 10 units nearer (z " +
            UIManager.NextModalDepth + "). Close it: the first is still there.", true);
        ada.DestroyOnHide = true;
        ada.Show();
    }

    void QueueBanners()
    {
        var banner = NotificationBanner.Instance;
        banner.Show("Batch 012-A sold out at the Harbour Market.", null, "coins");
        banner.Show("Ada reached level 3!", () => Say("You tapped the banner: it can open a screen."), "pok");
        banner.Show("Event available: The Autumn Fair");
        Say("Three banners asked for at once: they take their turns.");
    }

    void ShowBrewLog()
    {
        var log = ScrollableTextModal.Instance;
        var text = new System.Text.StringBuilder();
        // Names repeat every six months and the amounts run from 100 to 189, as i * 17 % 90 is
        // worked out before the addition. Month 1 gives 117, and month 7 is Golden Hour Ale again
        // with 119 % 90 = 29, so 129.
        for (int i = 1; i <= 24; i++)
            text.Append("Month ").Append(i).Append(": brewed ").Append(Recipes[(i - 1) % 6].Name)
                .Append(", sold [ffffff]`[-]").Append(100 + i * 17 % 90).Append(" worth at the market.\n");
        log.Populate(text.ToString());
        // The body is left empty here because the log's text went in through Populate.
        log.SetText("Brew Log", "");
        log.Show();
    }

    void TipJar()
    {
        // Takes the last button added in Init as the jar; without a button table the texts start
        // from the world origin.
        var button = _buttons?.Node.GetChild(_buttons.Node.ChildCount - 1);
        var at = button?.WorldPosition ?? Vector3.Zero;
        // The three amounts are 2, 5 and 8.
        for (int i = 0; i < 3; i++)
        {
            var text = _floatingTexts.GetItem();
            text.Set(1.6f, new Vector3(0f, 40f, 0f));
            text.Go("+" + (2 + i * 3) + " [ffffff]`[-]", at + new Vector3(40f, 40f, 0f), 160f, 40f);
        }
        Say("Tips rise from the jar and fade.", "coins");
    }

    // ---------------------------------------------------------------- recipe rows

    void FillRecipes()
    {
        if (_rows == null)
            return;
        foreach (var r in Recipes)
        {
            var row = new GalleryRecipeRow(r.Id, r.Name, r.Style, r.Price, r.Icon, r.Description, r.Locked, this);
            // Init comes before Update, which writes into the labels and icon that Init makes
            // available.
            row.Init(_rows.Node, _rows);
            row.Update();
            // Added whatever Init returned, so an index into Rows matches the same index in
            // Recipes.
            _recipeRows.Add(row);
        }
        _rows.Reposition();
    }

    internal void Brew(GalleryRecipeRow row)
    {
        Say("Brewing " + row.Name + ": the kettle is on.", "coins");
        NotificationBanner.Instance.Show(row.Name + " is brewing.");
    }

    // ---------------------------------------------------------------- drag and drop

    void SetUpCellar()
    {
        // Without both zones there is no dragging, and _icon stays null, which Hide allows for.
        if (_sack == null || _kettle == null)
            return;
        _icon = new GalleryDragIcon(PrefabGo);
        _sack.Setup(_icon, "hop");
        _kettle.Setup(_icon, null);
        // The kettle alone is watched: the hops move between two zones, so its content also tells
        // whether the sack has them.
        _kettle.Changed += OnKettleChanged;
    }

    /// <summary>
    /// Null means the kettle was left empty. It also runs when hops lifted from the kettle are let
    /// go over no zone, since Drop returns them through OnDragIconDrop, and the hops messages then
    /// play again.
    /// </summary>
    void OnKettleChanged(object data)
    {
        bool hopsIn = data != null;
        _bitterness?.Set(hopsIn ? 0.55f : 0.15f, hopsIn ? "4e8a2e" : "e79e00");
        if (hopsIn && _kettleFlash != null)
            _kettleFlash.Enabled = true;
        else if (!hopsIn)
            UIBindings.Get<Sprite>(_kettle.Node, "Slot", this).Color = Vorn.Platform.Rendering.ColorF.White;
        _note?.Play(hopsIn
            ? "The hops hit the boil with a hiss. Bitterness climbs into the [e79e00]sweet spot[-]."
            : "Back in the sack. The kettle waits for its hops.");
        Say(hopsIn ? "The hops are in the kettle." : "The hops are back in the sack.", hopsIn ? "pok" : "tick");
    }
}

/// <summary>A recipe of the gallery's list: tap to expand; an expanded, known recipe offers "Brew".</summary>
public sealed class GalleryRecipeRow : ExpandableListItem
{
    readonly string _id, _style, _iconName, _description;
    readonly int _price;
    readonly bool _locked;
    readonly GalleryFrameworkMenu _page;

    public GalleryRecipeRow(string id, string name, string style, int price, string icon, string description, bool locked, GalleryFrameworkMenu page)
    {
        _id = id;
        Name = name;
        _style = style;
        _price = price;
        _iconName = icon;
        _description = description;
        _locked = locked;
        _page = page;
    }

    public string Name { get; }

    /// <summary>
    /// Stops when the base fails, since the button and labels used below come from it.
    /// </summary>
    public override bool Init(Node parent, Table parentTable)
    {
        if (!base.Init(parent, parentTable))
            return false;
        if (ButtonGo != null)
            UiEvents.Get(ButtonGo).Click += _ => _page.Brew(this);
        if (_buttonLabel != null)
            _buttonLabel.Text = "Brew";
        // The button belongs to the expanded part here, below the price, beside a shorter description.
        ButtonGo?.SetLocalPositionX(140f);
        ButtonGo?.SetLocalPositionY(-112f);
        if (_descriptionLabel != null)
            _descriptionLabel.Width = 262f;
        return true;
    }

    /// <summary>
    /// Worked out at each read, so it follows Expanded; a locked recipe never offers the button.
    /// </summary>
    protected override bool ButtonEnabled => Expanded && !_locked;

    protected override bool LockVisible => _locked;

    /// <summary>
    /// Swallows taps on a locked row so that they can't expand it. SetExpanded called from code
    /// doesn't pass through here.
    /// </summary>
    protected override void OnClicked(Node clicked)
    {
        if (!_locked)
            base.OnClicked(clicked);
    }

    public override void Update()
    {
        if (_idLabel != null) _idLabel.Text = _id;
        if (_nameLabel != null) _nameLabel.Text = Name;
        if (_statusLabel != null) _statusLabel.Text = _style;
        // A locked recipe shows an empty price instead of its stored 0.
        if (_priceLabel != null) _priceLabel.Text = _locked ? "" : "[ffffff]`[-]" + _price;
        if (_descriptionLabel != null) _descriptionLabel.Text = _description;
        if (_icon != null) _icon.SpriteName = _iconName;
        // Needs no way back to the normal colour, because _locked is fixed when the row is made.
        if (_locked && _iconBg != null) _iconBg.Color = Vorn.Platform.Rendering.ColorF.FromHex("c9c0b2");
        UpdateExpandedVisualState();
    }
}

/// <summary>A zone of the cellar that holds one ingredient (or nothing) and lets it be dragged away.</summary>
public sealed class GalleryDropZone : DragIconDropZoneBase
{
    public string zoneName = "";
    /// <summary>
    /// Null when the zone is empty, and also while its content is being dragged.
    /// </summary>
    object _data;
    Sprite _item;

    /// <summary>The zone's content changed (what it holds now).</summary>
    public event Action<object> Changed;

    /// <summary>
    /// Call it once per zone: each call adds another Pressed handler. The first content is set
    /// without raising Changed.
    /// </summary>
    public void Setup(DragIconBase icon, object data)
    {
        SetDragIcon(icon);
        _item = Node.Find("Item")?.Get<Sprite>();
        SetContent(data, notify: false);
        var button = Node.Get<TouchButton>();
        if (button != null)
            button.Pressed += b =>
            {
                // Ignores the press when the zone is empty or the shared icon is already dragging,
                // so one drag can't replace another.
                if (_data != null && AssociatedDragIcon != null && !AssociatedDragIcon.Dragging)
                {
                    // Kept aside because SetContent clears _data on the next line. That call is
                    // silent, as the move isn't settled until the drop.
                    var data0 = _data;
                    SetContent(null, notify: false);
                    // Passing this zone along lets Drop return the content here or swap with it.
                    AssociatedDragIcon.StartDrag(data0, b.Touch, this);
                }
            };
    }

    public override object GetData() => _data;

    public override void OnDragIconDrop(object data) => SetContent(data, notify: true);

    /// <summary>
    /// Updates the data and the sprite before raising Changed, so a listener that calls GetData
    /// sees the new content. A string is taken as the sprite name; other data keeps the sprite that
    /// was there.
    /// </summary>
    void SetContent(object data, bool notify)
    {
        _data = data;
        if (_item != null)
        {
            _item.Node.SetActiveSelf(data != null);
            if (data is string sprite)
                _item.SpriteName = sprite;
        }
        if (notify)
            Changed?.Invoke(data);
    }
}

/// <summary>The hops while they are being dragged: handed to the zone under the finger, or back where they came from.</summary>
public sealed class GalleryDragIcon : DragIconBase
{
    public GalleryDragIcon(Node parent) : base(parent) { }

    public override void StartDrag(object data, Touch touch, DragIconDropZoneBase lastDropZone)
    {
        // The base runs first so that the icon's node can be looked up after it.
        base.StartDrag(data, touch, lastDropZone);
        if (data is string sprite && go?.Find("Icon")?.Get<Sprite>() is { } s)
            s.SpriteName = sprite;
    }

    /// <summary>
    /// Moves the dragged content into the zone under the icon and sends that zone's earlier content
    /// back, so two filled zones swap. Dragging hops from the sack to an empty kettle gives the
    /// kettle "hop" and the sack null.
    /// </summary>
    protected override void Drop()
    {
        var target = ActiveDropZone;
        var from = _lastDropZone;
        if (target == null)
        {
            // Dropped over no zone: back where it came from, quietly.
            from?.OnDragIconDrop(Data);
            return;
        }
        // Read before the next line overwrites it.
        var previous = target.GetData();
        target.OnDragIconDrop(Data);
        target.GlowVisible = false;
        // Skipped when dropped on its own zone: that zone was emptied at the press, so previous is
        // null and would wipe out the content just put back.
        if (from != null && from != target)
            from.OnDragIconDrop(previous);
    }
}
