using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>The marketplaces screen as a player uses it.</summary>
public static class Markets
{
    const string Rows = "MarketplaceMenu/LeftSide/ScrollViewLeftSmall/UITable";

    /// <summary>The marketplace's row in the list (the list the screen shows while a batch is chosen for sale).</summary>
    public static Node Row(Player p, string marketplace)
    {
        foreach (string list in new[] { Rows, "MarketplaceMenu/LeftSide/ScrollViewLeft/UITable" })
        {
            var table = p.Find(list);
            if (table == null) continue;
            for (int i = 0; i < table.ChildCount; i++)
            {
                var row = table.GetChild(i);
                string name = row.Find("nameLabel")?.Get<Label>()?.Text ?? "";
                if (row.ActiveInHierarchy && (name == marketplace || name.StartsWith(marketplace + ":", StringComparison.Ordinal)))
                    return row;
            }
        }
        p.Fail($"the marketplaces list shows no \"{marketplace}\"");
        return null;
    }

    static string ButtonText(Node row) => row?.Find("button/Label")?.Get<Label>()?.Text;

    /// <summary>
    /// The chosen batch sold at a marketplace: its row selected, SELL (its rights bought first when asked), the price
    /// raised by <paramref name="pricePlus"/> steps, Begin Sale.
    /// </summary>
    public static void Sell(Player p, string marketplace, int pricePlus = 0)
    {
        var row = Row(p, marketplace);
        if (row.Find("button") is not { ActiveInHierarchy: true })
            p.Tap(row);
        p.Until(() => row.Find("button")?.ActiveInHierarchy == true, $"the SELL button of {marketplace}", 3);
        // A marketplace whose rights are not ours yet offers them first (BUY), then SELL.
        if (ButtonText(row) != "SELL")
        {
            p.Tap(row.Find("button"));
            p.Until(() => ButtonText(Row(p, marketplace)) == "SELL", $"the rights to {marketplace}", 3);
            row = Row(p, marketplace);
        }
        p.Tap(row.Find("button"));
        p.Until(() => p.Shows("TermsOfSaleMenu/Wrapper/BeginButton"), $"the terms of sale at {marketplace}", 5);
        for (int i = 0; i < pricePlus; i++)
            p.Tap("TermsOfSaleMenu/Wrapper/PricePlusButton");
        p.Tap("TermsOfSaleMenu/Wrapper/BeginButton");
        // The batch's details open on its sales; the player looks and closes them.
        p.Until(() => p.Shows("BatchDetailModal/X"), "the batch on sale", 3);
        p.Tap("BatchDetailModal/X");
    }
}
