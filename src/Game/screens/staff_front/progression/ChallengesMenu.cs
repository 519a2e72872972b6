using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The challenges screen: every visible challenge as an expandable row (recommended ones first and open), with its
/// category, its state and its reward, and a button to the game service's achievements while the player is signed in.
/// </summary>
[Makes(kSocialButtonPath)]
public sealed class ChallengesMenu : ListMenuBase<ChallengesMenu, ChallengeListItem>
{
    public const string kBackdropColor = "6b6b6b";
    public const string kEmptyText = "No Challenges available at this time.";
    public const string kSocialButtonPath = "Prefabs/Components/ChallengesSocialButton";

    Node _socialButton;

    ChallengesMenu() { }

    protected override string ObjectName => "ChallengesMenu";
    protected override string BackdropColor => kBackdropColor;
    protected override string TopBarTitle => "Challenges";

    public Node SocialButton => _socialButton;

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        // Rows are named by their place in the list, so the table's name order is the list's order.
        if (_table != null)
            _table.Sorted = true;
        _socialButton = Utils.InstantiateObject(kSocialButtonPath, go);
        if (_socialButton != null)
        {
            _socialButton.SetLocalPositionZ(-80f);
            UiEvents.Get(_socialButton).Click += _ => OnSocialButtonClicked();
            _socialButton.SetActive(false);
        }
        WhileShown(RulesEvents.ChallengesChanged, UpdateListItems);
    }

    protected override void BeforeFilling() => MetaTipManager.Instance.ShowTip("challenges");

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        _socialButton?.SetActive(SocialManager.Instance.PlayerIsSignedInAchievementsLeaderboards);
    }

    public override void Hide(EAnimationStyle style)
    {
        _socialButton?.SetActive(false);
        base.Hide(style);
    }

    /// <summary>Rebuilds the list: recommended challenges first, then by their sort order; rows open as their challenge asks.</summary>
    public override void PopulateList()
    {
        if (_table == null)
            return;
        _itemPool.ReleaseAll();

        var list = MetaChallengeManager.Instance.VisibleData
            .OrderBy(c => c.recommended ? 0 : 1)
            .ThenBy(c => c.sortOrderZeroIsFirst)
            .ToList();

        if (_centerLabel != null)
            _centerLabel.Text = list.Count == 0 ? kEmptyText : "";

        for (int i = 0; i < list.Count; i++)
        {
            var row = NextRow();
            row.Populate(list[i]);
            row.Update();
            if (row.go != null)
                row.go.Name = ProgressionText.Format("ChallengeListItem{0:D3}", i);
        }

        ListFilled();
    }

    /// <summary>The game service's own achievements screen.</summary>
    public void OnSocialButtonClicked() => SocialManager.Instance.ShowAchievements();
}

/// <summary>
/// One challenge of the challenges list: its category icon, its name ("Secret Challenge" while secret), its state
/// with a lock or a check, and, expanded, its description and reward. The row has no action of its own.
/// </summary>
public sealed class ChallengeListItem : WideListItem, IPoolable
{
    protected override float MinTextHeight => 54f;

    public MetaChallenge Challenge;

    public ChallengeListItem() { }

    public string NameText => _nameLabel?.Text ?? "";
    public string StatusText => _statusLabel?.Text ?? "";
    public string PriceText => _priceLabel?.Text ?? "";
    public string DescriptionText => _descriptionLabel?.Text ?? "";
    public string IconName => _icon?.SpriteName ?? "";
    public string LockSpriteName => _lock?.SpriteName ?? "";
    public Vorn.Platform.Rendering.ColorF BackgroundColor => _bg?.Color ?? default;

    public override bool Init(Node parent, Table table)
    {
        if (!base.Init(parent, table))
            return false;
        WideListRow.Layout(_bg, _bg2, _nameLabel, _statusLabel, _priceLabel, _descriptionLabel, _icon, _lock, _button, _buttonBg, _buttonLabel);
        if (_nameLabel != null)
            _nameLabel.Width = 546f;
        if (_descriptionLabel != null)
            _descriptionLabel.Width = 764f;
        _button?.SetLocalPositionX(688f);
        _iconBg?.Node.Destroy();
        _iconBg = null;
        _lock?.Node.SetLocalPositionX(706f);
        _nameLabel?.Node.SetLocalPositionX(-120f);
        _descriptionLabel?.Node.SetLocalPositionX(-190f);
        _priceLabel?.Node.SetLocalPositionX(717.5f);
        if (_statusLabel != null)
            _statusLabel.Node.LocalPosition = new Vector3(680f, -40f, _statusLabel.Node.LocalPosition.Z);
        return true;
    }

    /// <summary>A challenge row has no action button.</summary>
    protected override bool ButtonEnabled => false;

    /// <summary>The lock sprite is the row's state mark (a lock, or a check once completed).</summary>
    protected override bool LockVisible => true;

    public bool Available => Challenge == null;

    public void Release()
    {
        Populate(null);
        Update();
    }

    public bool IsExpanded => Expanded;

    public void Tap() => OnClicked(go);

    /// <summary>Binds the row to a challenge: its category icon, and open when recommended or open by default while locked.</summary>
    public void Populate(MetaChallenge challenge)
    {
        Challenge = challenge;
        if (_icon != null)
            ProgressionArt.SetAbsoluteScale(_icon, 2f);
        if (challenge == null)
        {
            Expanded = false;
            return;
        }
        if (_icon != null)
        {
            _icon.SpriteName = ProgressionArt.CategoryIcon(challenge.category);
            ProgressionArt.SetAbsoluteScale(_icon, 2f);
            _icon.Node.SetLocalPositionX(challenge.category == EChallengeCategory.Ultimate ? -174f : -166f);
        }
        Expanded = challenge.recommended || (challenge.expandedByDefault && challenge.Locked);
    }

    protected override void UpdateExpandedVisualState()
    {
        base.UpdateExpandedVisualState();
        if (Expanded)
            _bg2Transform?.SetLocalScaleX(WideListRow.kInsetWidth);
    }

    /// <summary>Fills the row from its challenge (a refresh; nothing runs it per frame).</summary>
    public override void Update()
    {
        if (go == null)
            return;
        var c = Challenge;
        go.SetActive(c != null && c.Visible);
        if (c == null || !c.Visible)
            return;

        if (_nameLabel != null)
        {
            _nameLabel.Text = c.secret ? "Secret Challenge" : c.Name ?? "";
            Utils.ShrinkLabelToFit(_nameLabel, 1);
        }

        string description = c.GetDescription();
        if (c is MetaChallengeSale sale && sale.atSpecificMarketplaceId != -1)
        {
            var market = MetaMarketplaceManager.Instance.Get(sale.atSpecificMarketplaceId);
            if (market != null)
                description = description.Replace("[market]", market.Name ?? "");
        }
        string reward = c.GetRewardDescription();
        description += string.IsNullOrEmpty(reward)
            ? "\n[fcff85]No Reward.[-]"
            : ProgressionText.Format("\n[fcff85]Reward:[-][262626] {0}[-]", reward);
        if (_descriptionLabel != null)
            _descriptionLabel.Text = description;
        if (_priceLabel != null)
            _priceLabel.Text = "";
        UpdateExpandedVisualState();

        string category = c.category.ToString();
        string status, color, mark;
        if (!c.Locked)
        {
            status = ProgressionText.Format("Completed {0} Challenge", category);
            color = "79bd8f";
            mark = "check";
        }
        else if (c.recommended)
        {
            status = ProgressionText.Format("Recommended {0} Challenge", category);
            color = "fff668";
            mark = "lock";
        }
        else
        {
            status = ProgressionText.Format("Locked {0} Challenge", category);
            color = "a9bdaf";
            mark = "lock";
        }
        if (_statusLabel != null)
            _statusLabel.Text = status;
        SetBgColor(color);
        if (_lock != null)
        {
            _lock.SpriteName = mark;
            ProgressionArt.SetAbsoluteScale(_lock, 1f);
        }
    }
}
