using System.Globalization;
using Qel;
using Vorn.Platform.Ui;
using VornData;

// The marketplaces screen's list: the marketplaces a player can see, and the selection that fills the three tabs.
public sealed partial class MarketplaceMenu
{
    /// <summary>
    /// Rebuilds the list: every visible marketplace that is open or seasonal, unlocked first, then by sort order. The
    /// selection goes back to the marketplace selected before; a rotating marketplace that has rotated out hands it
    /// to the first listed marketplace of its group; with no earlier selection the first marketplace without a parent
    /// is selected.
    /// </summary>
    public void PopulateMarketplaces()
    {
        var remembered = SelectedItem?.Marketplace;
        int group = -1;
        if (remembered != null && !remembered.isOpen && remembered.isRotatingMarketplace)
        {
            group = remembered.parentMarketplaceId;
            remembered = null;
        }

        SelectItem(null, false);
        _marketplaceListItemPool.ReleaseAll();

        var markets = new List<MetaMarketplace>();
        foreach (var m in MetaMarketplaceManager.Instance.VisibleData)
        {
            if (m != null && (m.isOpen || m.IsSeasonalMarketplace()))
                markets.Add(m);
        }
        markets.Sort((a, b) =>
        {
            int locked = a.Locked.CompareTo(b.Locked);
            return locked != 0 ? locked : a.sortOrderZeroIsFirst.CompareTo(b.sortOrderZeroIsFirst);
        });

        bool small = TermsOfSale.Instance.Batch != null;
        _rowsInSmallList = small;
        var table = small ? _tableLeftSmall : _tableLeft;
        var scroll = small ? _scrollViewLeftSmall : _scrollViewLeft;
        _tallFrame?.SetActive(!small);
        _smallFrame?.SetActive(small);
        for (int i = 0; i < markets.Count; i++)
        {
            var m = markets[i];
            var row = _marketplaceListItemPool.GetItem();
            row.Menu = this;
            row.Init(table, scroll);
            row.Marketplace = m;
            if (row.go != null)
                row.go.Name = string.Format(C, "{0:D4}", i);
            row.Update();
            if (SelectedItem == null && remembered == null && group == m.parentMarketplaceId)
            {
                row.SetExpanded(true);
                SelectItem(row, false);
            }
        }

        if (remembered != null)
        {
            var again = _marketplaceListItemPool.GetItem(r => r.Marketplace == remembered);
            if (again != null)
                SelectItem(again, false);
        }
        if (SelectedItem == null)
        {
            var first = Rows.Count > 0 ? Rows[0] : null;
            if (first != null)
                SelectItem(first, false);
            else
                Log.Error(kNoMarketplacesError);
        }
        _tableLeft?.Reposition();
        _tableLeftSmall?.Reposition();
    }

    public void SelectItem(MarketplaceListItem row) => SelectItem(row, false);

    /// <summary>
    /// Selects a row (none clears the selection): the row expands and the three tabs are filled for its marketplace.
    /// Selecting the selected row again does nothing unless forced.
    /// </summary>
    public void SelectItem(MarketplaceListItem row, bool force)
    {
        if (row == SelectedItem && !force)
            return;
        var previous = SelectedItem;
        if (previous != null && previous.Marketplace != null)
        {
            previous.SetExpanded(false);
            previous.Update();
        }
        SelectedItem = row;
        var m = row?.Marketplace;
        if (row == null || m == null)
        {
            SelectedItem = null;
            return;
        }
        row.SetExpanded(true);
        row.Update();
        WriteMainFacts(m);

        if (m.IsSeasonalMarketplace())
            MetaTipManager.Instance.ShowTip(kSeasonalTip);
        if (m.isRotatingMarketplace)
            MetaTipManager.Instance.ShowTip(kRotatingTip);

        _competition?.Clear();
        _customers?.Clear();

        _customers?.Fill(m);
        _competition?.Fill(m);

        if (_activeTab != null && _activeTab == _middleTab)
            _customers?.Scroll?.ResetPosition();
        else if (_activeTab != null && _activeTab == _rightTab)
            _competition?.Scroll?.ResetPosition();
        else
            UpdateUnitsSoldAndTotalProfit();
        UpdateButtons();
    }

    internal static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    /// <summary>Re-selects the marketplace's row with force (all three tabs rebuilt) when it is the selected one.</summary>
    public void UpdateItemIfSelected(MetaMarketplace market)
    {
        if (market == null || SelectedItem == null || SelectedItem.Marketplace == null)
            return;
        if (SelectedItem.Marketplace.id == market.id)
            SelectItem(SelectedItem, true);
    }

    /// <summary>Selects the listed row of the marketplace with the same id; nothing when it is not listed.</summary>
    public void SelectItemWithMarketplace(MetaMarketplace market)
    {
        if (market == null)
            return;
        var row = _marketplaceListItemPool.GetItem(r => r.Marketplace != null && r.Marketplace.id == market.id);
        if (row != null)
            SelectItem(row, false);
    }
}
