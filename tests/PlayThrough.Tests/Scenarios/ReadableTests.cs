/*
 * Plays the game through a driver and measures what is drawn, comparing the ink boxes of labels
 * with the boxes that hold them and with each other. A test opens its own Player, from the shared
 * saved game or as a new game, walks to a screen and reads nodes by their path. The two speech
 * tests hand the measuring to Bubbles, which runs inside their wait conditions and remembers the
 * lines it saw for later assertions. The item test compares atlas pixels instead of text. Faults
 * are reported through Player.Fail with the measured boxes in the message.
 */
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

/// <summary>
/// Texts as a player reads them on the real screens: none runs into another, each stays inside the row, bubble or
/// panel that holds it, and the columns of a list line up.
/// </summary>
[Collection(SavedGameScenarios.Name)]
public class ReadableTests
{
    readonly SavedGame _saved;

    /// <summary>
    /// xUnit builds a new instance of this class for each test and passes the fixture in here, so
    /// nothing but the fixture carries over between tests.
    /// </summary>
    public ReadableTests(SavedGame saved) => _saved = saved;

    [Fact]
    public void A_new_games_host_and_staff_speak_in_bubbles_that_hold_their_text_at_one_size_and_lessons_are_not_greyed()
    {
        using var p = new Player();
        var bubbles = new Bubbles(p);
        p.NameANewGame();
        // Check stands first in the condition so that it runs at each poll; behind the Shows call
        // it would be skipped until the hire button appears, and the intro's bubbles would go
        // unmeasured.
        Assert.True(p.PlayUntil(() => bubbles.Check() && p.Shows("HireMenu/HireButton"), 60), "the intro never reached the character choice");
        Assert.Contains(bubbles.Seen, line => line.StartsWith("Zeriv", StringComparison.Ordinal));

        // Lessons the player reads and confirms: the next panel comes up in its own colours under the resting pointer.
        p.BeginTheTutorial();
        // Both lessons are checked twice: with the pointer where the previous step left it, then
        // with it on the lesson's own button. ReadLesson comes last because it moves the tutorial
        // on.
        foreach (var lesson in new[] { "Jobs", "Required Attributes" })
        {
            p.UntilLesson(lesson);
            p.Seconds(0.5f);
            AssertPanelInItsOwnColour(p, lesson);
            // The pointer comes to rest on the lesson's button before the tap: the button answers, the panel stays.
            p.PointAt(p.Need("TutorialContainer/TutorialText/Button"));
            p.Seconds(0.5f);
            AssertPanelInItsOwnColour(p, lesson + " (pointer on its button)");
            p.ReadLesson(lesson);
        }
        p.UntilLesson("Job Assignment");
        p.Seconds(0.5f);
        AssertPanelInItsOwnColour(p, "Job Assignment");
    }

    static void AssertPanelInItsOwnColour(Player p, string lesson)
    {
        var panel = TutorialManager.Instance.TextGo.Find("Background").Get<Sprite>();
        // The match is exact, so a panel still part way through a colour change would fail too;
        // the callers let half a second pass first.
        if (panel.Color != Vorn.Platform.Rendering.ColorF.White)
            p.Fail($"the panel of the lesson \"{lesson}\" is drawn in {panel.Color}, greyed, not in its own colour");
    }

    [Fact]
    public void Staff_at_work_speak_in_bubbles_that_hold_their_text_at_one_size_inside_the_screen()
    {
        using var p = _saved.Open();
        var bubbles = new Bubbles(p);
        p.BrewRecipe(1);
        const string okay = "TipModal/TipModalContents/Button";
        // Check only ever returns true, so its negation never ends the wait; it is there to
        // measure at each poll. A wait that ends without the batch dialog was stopped by a tip,
        // which is tapped away before a new wait of 300 begins.
        while (p.PlayUntil(() => !bubbles.Check() || p.Shows("BatchCompleteModal") || p.Shows(okay), 300) && !p.Shows("BatchCompleteModal"))
            p.Tap(okay);
        // The loop also ends when a wait runs out, so this tells a finished batch from a timeout.
        Assert.True(p.Shows("BatchCompleteModal"), "the batch never finished");
        // Seen holds entries such as "name: Time to clean!", so matching the end accepts the line
        // from whichever member of staff says it.
        foreach (var line in new[] { "Time to clean!", "Whew!  All Done.", "Into the mash tun!", "Dance, little yeasties!", "Packing this stuff up..." })
            Assert.Contains(bubbles.Seen, seen => seen.EndsWith(line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Watches every speech bubble in the scene, frame by frame: once its pop has settled, its text lies inside it with
    /// room to spare, reads at the size of every other bubble's text, and the bubble lies inside the screen.
    /// </summary>
    sealed class Bubbles(Player p)
    {
        const float kMargin = 4f;
        /// <summary>
        /// Zero means nothing measured yet. The first settled bubble sets both values and later
        /// ones are compared with it, not with their predecessor, so small differences cannot add
        /// up unnoticed. They belong to one Bubbles instance, hence to one test.
        /// </summary>
        float _size, _frame;
        public HashSet<string> Seen { get; } = new();

        /// <summary>Checks the bubbles showing now (failing the step on a fault; a character still walking in from beyond the edge may speak out there); always true, to sit in a wait's condition.</summary>
        public bool Check()
        {
            foreach (var speech in Nodes(p.Game.Host.Root, "speech"))
            {
                var label = speech.Find("label")?.Get<Label>();
                var bubble = speech.Find("bubble")?.Get<Sprite>();
                if (label == null || bubble == null || !label.Enabled || string.IsNullOrEmpty(label.Text) || !speech.ActiveInHierarchy)
                    continue;
                // A bubble whose clip is playing is left for a later frame, since its scale may
                // still be changing. One without a ClipPlayer is measured at once.
                if (speech.Get<ClipPlayer>()?.IsPlaying == true)
                    continue;
                string who = speech.Parent.Name;
                // Recorded before the measurements and only for bubbles that got past the filters
                // above; the set keeps a line once however many frames it shows.
                Seen.Add(who + ": " + label.Text);
                var ink = TextBoxes.Ink(label);
                var box = bubble.WorldBox;
                if (!TextBoxes.Inside(ink, box, kMargin))
                    p.Fail($"{who}'s line \"{label.Text}\" ({ink}) spills past its bubble ({box}) by {TextBoxes.Spill(ink, box)}");
                float size = TextBoxes.ShownFontSize(label);
                if (_size == 0) _size = size;
                // With a first size of 20, a later 20.4 passes and 20.6 fails.
                if (MathF.Abs(size - _size) > 0.5f)
                    p.Fail($"{who}'s line \"{label.Text}\" reads at {size}, other bubbles at {_size}");
                // The bubble's border is drawn at the scale of what holds it: one scale for every speaker.
                float frame = MathF.Abs(speech.WorldScale.Y);
                if (_frame == 0) _frame = frame;
                if (MathF.Abs(frame - _frame) > 0.01f)
                    p.Fail($"{who}'s bubble \"{label.Text}\" is drawn at {frame} times, other bubbles at {_frame}");
                var view = UiCamera.Current.ViewBox;
                var at = speech.Parent.WorldPosition;
                // Only the speaker's horizontal position decides. With a view from 0 to 100, a
                // speaker at -5 is excused, while one at 0 must have the whole bubble inside the
                // view, top and bottom included.
                bool onScreen = at.X >= view.MinX && at.X <= view.MaxX;
                if (onScreen && !TextBoxes.Inside(box, view))
                    p.Fail($"{who}'s bubble \"{label.Text}\" ({box}) leaves the screen ({view})");
            }
            return true;
        }

        static IEnumerable<Node> Nodes(Node root, string name)
        {
            // An inactive node cuts off its whole subtree. The walk goes on below a match, so a
            // match nested in another is found as well.
            if (!root.ActiveSelf) yield break;
            if (root.Name == name) yield return root;
            for (int i = 0; i < root.ChildCount; i++)
                foreach (var n in Nodes(root.GetChild(i), name))
                    yield return n;
        }
    }

    /// <summary>
    /// The career's end as the final contest shows it, after a long career. No input reaches the final contest from
    /// this starting game, so the long play time is set on the loaded game and the contest's own call shows the end.
    /// </summary>
    [Fact]
    public void The_game_over_figures_of_a_long_career_stand_inside_their_dialog()
    {
        using var p = _saved.Open();
        // Comes to 445556 seconds, and must be set before the dialog is shown for its text to
        // include it. The hours have three digits to make the line long.
        p.User.timePlayedSeconds = 123 * 3600 + 45 * 60 + 56;
        RulesSeams.Presenter.Value.ShowCareerEnd();
        p.Until(() => p.Shows("GameOverModal/Part1/amountsLabel"), "the game over dialog", 3);
        p.Seconds(1);
        var bg = Player.WorldBox(p.Need("GameOverModal/Background"));
        var amounts = p.Need("GameOverModal/Part1/amountsLabel").Get<Label>();
        var captions = p.Need("GameOverModal/Part1/captionsLabel").Get<Label>();
        Assert.StartsWith("123 hours 45 minutes 56 seconds", amounts.Text);
        var ink = (amounts: TextBoxes.Ink(amounts), captions: TextBoxes.Ink(captions));
        const float margin = 24f;
        // The failure message measures the spill against the background shrunk by the same margin:
        // a dialog from 0 to 400 leaves 24 to 376 for text.
        foreach (var (what, box) in new[] { ("figures", ink.amounts), ("captions", ink.captions) })
            if (!TextBoxes.Inside(box, bg, margin))
                p.Fail($"the game over {what} ({box}) come within {margin} of the dialog's edge ({bg}): {TextBoxes.Spill(box, bg with { MinX = bg.MinX + margin, MaxX = bg.MaxX - margin, MinY = bg.MinY + margin, MaxY = bg.MaxY - margin })}");
        if (TextBoxes.Overlap(ink.amounts, ink.captions))
            p.Fail($"the game over figures ({ink.amounts}) run into their captions ({ink.captions})");
        // Figures and captions are two separate labels that pair up only line by line. One wrapped
        // figure would push those below it away from their captions, so line counts must match,
        // and the font sizes too, within 0.5.
        Assert.Equal(captions.PrintedLines, amounts.PrintedLines);
        Assert.Equal(TextBoxes.ShownFontSize(captions), TextBoxes.ShownFontSize(amounts), 0.5f);
    }

    [Fact]
    public void Every_item_shows_a_picture_of_its_own()
    {
        using var p = _saved.Open();
        var pictures = new Dictionary<string, string>();
        var items = MetaItemManager.Instance.Data.Where(i => i.id != 0).ToList();
        // Guards the loop below, which would pass without checking anything on an empty list.
        Assert.True(items.Count > 50, $"{items.Count} items shipped");
        foreach (var item in items)
        {
            string name = item.GetAdjustedSpriteName();
            var sprite = Vorn.Platform.Assets.Resources.FindSprite(name);
            if (sprite == null)
                p.Fail($"the item {item.id} {item.Name} names the picture \"{name}\", which no atlas holds");
            string pixels = Pixels(sprite);
            // Keyed by pixels rather than by sprite name, so two differently named sprites with
            // the same image are caught, as are two items sharing one name.
            if (pictures.TryGetValue(pixels, out string other))
                p.Fail($"the item {item.id} {item.Name} shows the same picture (\"{name}\") as {other}");
            pictures[pixels] = $"{item.id} {item.Name}";
        }
    }

    static string Pixels(Vorn.Platform.Assets.AtlasSprite s)
    {
        var image = s.Atlas.Image;
        var sb = new System.Text.StringBuilder(s.Width * s.Height * 4 + 8);
        // The size leads the key so that equal pixel runs of different shape stay apart, as with
        // 2x8 and 4x4. The position in the atlas is left out, so copies of one picture at two
        // places give equal keys.
        sb.Append(s.Width).Append('x').Append(s.Height).Append(':');
        for (int y = s.Y; y < s.Y + s.Height; y++)
            for (int x = s.X; x < s.X + s.Width; x++)
            {
                var c = image[x, y];
                sb.Append((char)c.R).Append((char)c.G).Append((char)c.B).Append((char)c.A);
            }
        return sb.ToString();
    }

    [Fact]
    public void Marketplace_rows_keep_their_names_clear_of_their_purchase_labels_and_prices()
    {
        using var p = _saved.Open();
        p.Tile("Manage", "Marketplaces");
        p.ReadAnyTip();
        var rows = Player.Rows(p.ListAt("MarketplaceMenu/LeftSide/ScrollViewLeft"));
        // Makes sure the list holds at least one name that wraps, the case most likely to crowd
        // the other labels.
        Assert.Contains(rows, r => r.Find("nameLabel").Get<Label>().PrintedLines > 1);
        foreach (var row in rows)
        {
            string name = row.Find("nameLabel").Get<Label>().Text;
            var bg = Player.WorldBox(row.Find("bg"));
            // Labels that draw nothing have an empty box and are dropped, so a row may be checked
            // with fewer than three texts.
            var texts = new[] { "nameLabel", "statusLabel", "priceLabel" }
                .Select(part => (part, box: TextBoxes.Ink(row.Find(part)))).Where(t => !t.box.IsEmpty).ToList();
            foreach (var (part, box) in texts)
                if (!TextBoxes.Inside(box, bg, 2f))
                    p.Fail($"the {part} of the row \"{name}\" ({box}) sticks out of the row ({bg})");
            // Starting j after i takes each pair once: three texts give 0-1, 0-2 and 1-2.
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
            // Blank columns were dropped above, so one of the six may be empty in a row, but not
            // two.
            Assert.True(columns.Count >= 5, $"the row {row.Name} shows {columns.Count} columns");
            float middle = columns[0].box.Center.Y;
            // Heights are compared by box centre with a tolerance of 1: against a middle of 100,
            // 101 passes and 101.5 fails.
            foreach (var (c, box) in columns)
                if (MathF.Abs(box.Center.Y - middle) > 1f)
                    p.Fail($"the {c} column of the row {row.Name} stands at {box.Center.Y}, the ID at {middle}");
            var bar = Player.WorldBox(row.Find("barbg"));
            // Single throws when the status drew nothing, so the one blank column allowed above
            // cannot be this one.
            var status = columns.Single(t => t.c == "Status").box;
            if (TextBoxes.Overlap(status, bar))
                p.Fail($"the status of the row {row.Name} ({status}) runs into its sales bar ({bar})");
        }
    }
}
