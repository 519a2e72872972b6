/*
 * Runs two dialogs of the title screen: the choice of a completed game for a New Game +, and the
 * confirmation that deletes a saved game. For a New Game +, the caller first hands over the tapped
 * button and slot with Populate. Show then fills the rows from the loaded games, and a confirmed
 * choice goes to TitleScreenMenu, which creates the game. For a deletion, PopulateAndShow stores
 * the slot and words the question; DeleteClicked looks the game up again by that slot, deletes it
 * through SaveManager, refreshes the title screen and, when the cloud holds the same game, asks
 * about that copy.
 */
using System.Globalization;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The choice of the completed game a "New Game +" starts from: up to two completed games, each with its name and
/// game time; a tap asks for confirmation and then creates the new game on the slot that was tapped.
/// </summary>
[Template(FrontEndTemplates.NewGamePlusModalContents)]
public sealed partial class NewGamePlusModal : ModalBase
{
    public const float kWidth = 800f;
    /// <summary>
    /// Height without rows; Show adds kRowHeight for each completed game, giving 312 for one and
    /// 412 for two.
    /// </summary>
    public const float kBaseHeight = 212f;
    public const float kRowHeight = 100f;
    const float kTwoRowsMessageY = 80f;
    // The lowest row ends this far above the dialog's bottom edge; the table's origin is the top of its first row.
    const float kRowsAboveBottom = 18f;

    Node _subPrefabGo;
    [Bind("UITable")] Table _table;
    [Bind("UITable/NewGamePlusItem1")] Node _item1;
    [Bind("UITable/NewGamePlusItem2")] Node _item2;
    [Bind("UITable/NewGamePlusItem1/NameLabel")] Label _item1Name;
    [Bind("UITable/NewGamePlusItem1/AmountLabel")] Label _item1Amount;
    [Bind("UITable/NewGamePlusItem2/NameLabel")] Label _item2Name;
    [Bind("UITable/NewGamePlusItem2/AmountLabel")] Label _item2Amount;
    /// <summary>
    /// The games behind the two rows, set by Show; null while the matching row is hidden, which
    /// makes ItemClicked ignore it.
    /// </summary>
    MetaPlayer _item1Player, _item2Player;
    Node _titleScreenButtonGo;
    int _titleScreenSlot;

    NewGamePlusModal() { }

    public static NewGamePlusModal Instance => Singleton<NewGamePlusModal>.Instance;

    public Node SubPrefabGo => _subPrefabGo;
    public Node Item1 => _item1;
    public Node Item2 => _item2;
    public MetaPlayer Item1Player => _item1Player;
    public MetaPlayer Item2Player => _item2Player;
    public int TitleScreenSlot => _titleScreenSlot;
    public string TitleText => _title?.Text ?? "";
    public string MessageText => _message?.Text ?? "";
    public float MessageLabelY => _message?.Node.LocalPosition.Y ?? 0f;

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        // The rows come from a second template placed inside the dialog's own node. When it cannot
        // be made, the bound fields stay null, hence the null checks wherever they are used.
        _subPrefabGo = Utils.InstantiateObject(FrontEndTemplates.NewGamePlusModalContents, go);
        if (_subPrefabGo != null)
        {
            BindParts(_subPrefabGo);
            if (_item1 != null)
                UiEvents.Get(_item1).Click += ItemClicked;
            if (_item2 != null)
                UiEvents.Get(_item2).Click += ItemClicked;
        }
        SetText("Create New Game +", "Select the previous game you want to start a New Game + with.\nIts Employees, Equipment, and Items will be used in the New Game.");
    }

    /// <summary>Remembers the slot button that was tapped and its slot.</summary>
    public void Populate(Node buttonGo, int slot)
    {
        _titleScreenButtonGo = buttonGo;
        _titleScreenSlot = slot;
    }

    public override void Show(EAnimationStyle style)
    {
        // The rows are rebuilt at each showing, so games completed or deleted since the last one
        // are taken into account.
        base.Show(style);
        _item1?.SetActive(false);
        _item2?.SetActive(false);
        _item1Player = null;
        _item2Player = null;
        int rows = 0;
        foreach (var p in MetaPlayerManager.Instance.Data)
        {
            // Empty entries and unfinished games take no row, so the rows follow the order of the
            // data and not the slot numbers.
            if (p == null || !p.careerComplete)
                continue;
            rows++;
            var (row, name, amount) = rows == 1 ? (_item1, _item1Name, _item1Amount) : (_item2, _item2Name, _item2Amount);
            if (rows == 1)
                _item1Player = p;
            else
                _item2Player = p;
            row?.SetActive(true);
            if (name != null)
                name.Text = Markup.Escape(p.Name ?? "");
            if (amount != null)
                amount.Text = "Game Time: " + Utils.GetPrettyDateString(p.GetMonths());
            // The dialog has room for two.
            if (rows == 2)
                break;
        }
        float height = kBaseHeight + kRowHeight * rows;
        SetDimensions(kWidth, height);
        if (rows == 2)
            _message?.Node.SetLocalPositionY(kTwoRowsMessageY);
        // Places the table's top so that the rows end 18 above the bottom edge. With two rows the
        // height is 412, so the top is at -206 + 18 + 200 = 12 and the rows reach down to -188.
        _table?.Node.SetLocalPositionY(-height / 2f + kRowsAboveBottom + kRowHeight * rows);
        _table?.Reposition();
    }

    public void ItemClicked(Node go)
    {
        // A node other than the first row counts as the second.
        var chosen = go == _item1 ? _item1Player : _item2Player;
        if (chosen == null)
            return;
        string date = Utils.GetPrettyDateString(chosen.GetMonths());
        FrontEndDialogs.Show("CreateNewGamePlusConfirmationModal", "Confirm Choice",
            string.Format(CultureInfo.InvariantCulture, "This will create a New Game + using data from Game {0} (Game Time {1}).\n\nAre you sure?",
                Markup.Escape(chosen.Name ?? ""), date),
            760f, 400f, hideX: false, fitHeightToText: false, z: null,
            new DialogButton("Yes", m =>
            {
                // The chosen game is held by this callback, while the button and slot are read
                // from the fields only now, so they must still be those of the last Populate.
                m.Hide();
                Hide();
                TitleScreenMenu.Instance.CreateNewGame(_titleScreenButtonGo, _titleScreenSlot, chosen);
            }),
            RuntimeDialogs.Close("Cancel"));
    }
}

/// <summary>The confirmation before a saved game is deleted, with the offer to delete its cloud copy too.</summary>
public sealed class DeleteGameModal : ModalBase
{
    // A low dialog: a smaller message between the title and a button row near the bottom edge.
    const float kMessageFontSize = 22f;
    const float kDialogButtonRowAboveBottom = 60f;

    /// <summary>
    /// Only the slot number is kept; the game is looked up again when Delete is clicked.
    /// </summary>
    int _slot;

    DeleteGameModal() { }

    protected override float ButtonRowAboveBottom => kDialogButtonRowAboveBottom;

    public static DeleteGameModal Instance => Singleton<DeleteGameModal>.Instance;

    /// <summary>The slot being deleted.</summary>
    public int Slot => _slot;
    public string TitleText => _title?.Text ?? "";
    public string MessageText => _message?.Text ?? "";

    public override void Init()
    {
        base.Init();
        if (PrefabGo == null)
            return;
        if (_message != null)
            _message.FontSize = kMessageFontSize;
        SetDimensions(800f, 260f);
        AddButton("Delete", DeleteClicked);
        AddButton("Cancel", _ => Hide());
        _title?.RecordOriginalFontSize();
    }

    public void PopulateAndShow(int slot)
    {
        _slot = slot;
        var player = TitleScreenMenu.PlayerOnSlot(slot);
        // With no game on the slot the dialog is not shown, though _slot has already changed.
        if (player == null)
        {
            Log.Error("Cannot find Player with gameslot " + slot.ToString(CultureInfo.InvariantCulture));
            return;
        }
        string name = Markup.Escape(player.Name ?? "");
        SetText(string.Format(CultureInfo.InvariantCulture, "Delete Game: {0}", name),
            string.Format(CultureInfo.InvariantCulture, "This will delete \"{0}\" ({2}) from slot {1}.  You will lose all progress for this brewery.  Are you sure?",
                name, slot, Utils.GetPrettyDateString(player.GetMonths())));
        // FitMessage only lowers the size, so it starts again from the full size; otherwise a long
        // text would leave later ones small.
        if (_message != null)
            _message.FontSize = kMessageFontSize;
        FrontEndDialogs.FitMessage(this);
        if (_title != null)
        {
            _title.Overflow = TextOverflow.ShrinkToFit;
            // Recorded only when no size is held yet, so that a title already shrunk for a long
            // name does not become the original size.
            if (_title.GetOriginalFontSize() <= 0f)
                _title.RecordOriginalFontSize();
            Utils.ShrinkLabelToFit(_title, 1);
        }
        Show();
        Utils.CallLater(RepositionTable);
    }

    public void DeleteClicked(Node go)
    {
        var player = TitleScreenMenu.PlayerOnSlot(_slot);
        if (player == null)
        {
            Log.Error("Cannot find Player with gameslot " + _slot.ToString(CultureInfo.InvariantCulture));
            Hide();
            return;
        }
        Audio.Instance.PlaySfx("cancel", 1f, 0f, false);
        var sm = SaveManager.Instance;
        // The loaded game is unloaded before the save is deleted. The local player reference stays
        // in use afterwards for the cloud comparison.
        sm.Unload();
        sm.Delete(player.id);
        Hide();
        TitleScreenMenu.Instance.Populate();

        var social = TitleScreenMenu.Social;
        // An id of 0 also stands for a missing cloud header, so without the first test a game with
        // id 0 would match a cloud save that does not exist.
        if (player.randomId != 0 && social.CloudSavedRandomId == player.randomId)
        {
            // The local side of the cloud save is dropped at once, whatever the player answers;
            // the cloud copy goes only if the player agrees below.
            social.DeleteCloudSave(true);
            var modal = UIManager.ShowModal("DeleteCloudSaveModal", "Delete Cloud Save File?",
                "This game is also saved to the cloud.  Would you like to delete it from there as well?",
                true, "Do Not Delete", "Delete From Cloud", () => social.DeleteCloudSave(false));
            // Half of the 260 height is 130, so the button row set below at 60 - 130 = -70 stands
            // 60 above the bottom edge. A change of height must change that 130 too.
            modal.SetDimensions(700f, 260f);
            // Low as it is, the dialog keeps its buttons clear of the question.
            modal.ButtonRow?.Node.SetLocalPositionY(kDialogButtonRowAboveBottom - 130f);
            FrontEndDialogs.FitMessage(modal);
            Utils.CallLater(modal.RepositionTable);
        }
    }

    /// <summary>Hiding always ends the title screen's delete mode.</summary>
    public override void Hide(EAnimationStyle style)
    {
        base.Hide(style);
        TitleScreenMenu.Instance.DeleteMode = false;
    }
}
