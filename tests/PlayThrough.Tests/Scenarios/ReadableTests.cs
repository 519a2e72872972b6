using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.PlayThrough.Tests.Driver;

namespace Vorn.PlayThrough.Tests.Scenarios;

/// <summary>
/// Texts as a player reads them on the real screens: none runs into another, each stays inside the row, bubble or
/// panel that holds it, and the columns of a list line up.
/// </summary>
public class ReadableTests : IClassFixture<SavedGame>
{
    readonly SavedGame _saved;

    public ReadableTests(SavedGame saved) => _saved = saved;

    [Fact]
    public void Marketplace_rows_keep_their_names_clear_of_their_purchase_labels_and_prices()
    {
        using var p = _saved.Open();
        p.Tile("Manage", "Marketplaces");
        p.ReadAnyTip();
        var rows = Player.Rows(p.ListAt("MarketplaceMenu/LeftSide/ScrollViewLeft"));
        Assert.Contains(rows, r => r.Find("nameLabel").Get<Label>().PrintedLines > 1);
        foreach (var row in rows)
        {
            string name = row.Find("nameLabel").Get<Label>().Text;
            var bg = Player.WorldBox(row.Find("bg"));
            var texts = new[] { "nameLabel", "statusLabel", "priceLabel" }
                .Select(part => (part, box: TextBoxes.Ink(row.Find(part)))).Where(t => !t.box.IsEmpty).ToList();
            foreach (var (part, box) in texts)
                if (!TextBoxes.Inside(box, bg, 2f))
                    p.Fail($"the {part} of the row \"{name}\" ({box}) sticks out of the row ({bg})");
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                    if (TextBoxes.Overlap(texts[i].box, texts[j].box))
                        p.Fail($"the {texts[i].part} of the row \"{name}\" ({texts[i].box}) runs into its {texts[j].part} ({texts[j].box})");
        }
    }

    [Fact]
    public void The_columns_of_the_batches_list_stand_on_one_line()
    {
        using var p = _saved.Open();
        p.Menu("Batches");
        p.ReadAnyTip();
        foreach (var row in Player.Rows(p.ListAt("BatchesMenu/Wrapper/Scrollview")))
        {
            var columns = new[] { "ID", "Recipe", "Date", "Status", "Profit", "Quality" }
                .Select(c => (c, box: TextBoxes.Ink(row.Find(c)))).Where(t => !t.box.IsEmpty).ToList();
            Assert.True(columns.Count >= 5, $"the row {row.Name} shows {columns.Count} columns");
            float middle = columns[0].box.Center.Y;
            foreach (var (c, box) in columns)
                if (MathF.Abs(box.Center.Y - middle) > 1f)
                    p.Fail($"the {c} column of the row {row.Name} stands at {box.Center.Y}, the ID at {middle}");
            var bar = Player.WorldBox(row.Find("barbg"));
            var status = columns.Single(t => t.c == "Status").box;
            if (TextBoxes.Overlap(status, bar))
                p.Fail($"the status of the row {row.Name} ({status}) runs into its sales bar ({bar})");
        }
    }
}
