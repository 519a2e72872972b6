using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Audio;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>
/// A started game in the headless harness for the staff screens and shops: the four first employees on the staff
/// (unless asked otherwise), the clock and the runtimes held still by a pause of the test's own, recorders on the
/// tutorial and top-bar seams, and content with hiring fees, outfits, equipment and item-shop sets to work on.
/// </summary>
public sealed class StaffWorld : IDisposable
{
    public const string kTestPause = "staffTest";

    // Employees of the content (besides the harness's 0, 1, 52, 53, 2 and the volunteers).
    public const int Pricey = 60, Unknown = 61, Fixed = 62;
    public const int PriceyFee = 150;
    public const int Companion50 = 50, Companion51 = 51, Companion21 = 21, Companion35 = 35;
    // Hiring rewards.
    public const int FreeHireReward = 400, PriceyReward = 460, ExtraHireReward = 402;
    public const int ExtraHireFee = 120;
    // Outfits.
    public const int Rowan = 1, Jacket = 20, Apron = 21, Exclusive = 22, Hidden = 23, OtherDefault = 24;
    // Equipment.
    public const int Bucket = 31, Sanitiser = 32, Rig = 33, Tv = 34, Cooler = 35;
    public const int SanitiserPrice = 200, RigPrice = 300;
    // Items and item-shop rewards.
    public const int Modifier = 70, Malt = 71;
    public const int ModifierReward = 870, MaltReward = 871, CostlyReward = 872;

    public GameHarness Game { get; }
    public List<string> Calls { get; } = new();
    /// <summary>Whether the top bar's main button is on the screen (a hidden one is pushed far off it).</summary>
    public static bool MainButtonShown => TopBarMenu.Instance.MainButton.LocalPosition.X > -10000f;
    /// <summary>The top bar's title now.</summary>
    public string TopBarTitle => TopBarMenu.Instance.TitleText;

    /// <summary>The scene nodes the character choice places the four characters on, added to the garage for a test.</summary>
    public StaffWorld(Action<HarnessContent> content = null, int[] staff = null, bool tutorialDone = true, int width = 960)
    {
        var c = HarnessContent.Standard();
        Fill(c);
        content?.Invoke(c);
        var options = new HarnessOptions { Content = c, Width = width };
        Game = GameHarness.Boot(options);
        Game.CreateGame(staff: staff ?? HarnessContent.FirstEmployees, tutorialDone: tutorialDone);
        Game.Seconds(1f);
        Game.Main.SetPause(kTestPause, true);
        NotificationBanner.Instance.ClearQueue();
        NotificationBanner.Instance.CancelShowing();
        Game.Seconds(0.5f);

        new MarketScreensNoted(Calls).Install();
    }

    /// <summary>The content rows the staff tests work on.</summary>
    static void Fill(HarnessContent c)
    {
        c.Rewards.Add(new MetaReward { id = FreeHireReward, Name = "Hire free", softPrice = 0, Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = PriceyReward, Name = "Hire pricey", softPrice = PriceyFee, Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = ExtraHireReward, Name = "Hire extra", softPrice = ExtraHireFee, Visible = true, Locked = false });
        foreach (var e in c.Employees)
        {
            e.rewardId = e.id == HarnessContent.ExtraHire ? ExtraHireReward : FreeHireReward;
            e.sortOrderZeroIsFirst = 10;
        }
        var pricey = HarnessContent.Employee(Pricey, "Dr. Pricey Person", 100);
        pricey.rewardId = PriceyReward;
        pricey.sortOrderZeroIsFirst = 5;
        pricey.pronoun = "she";
        c.Employees.Add(pricey);
        var unknown = HarnessContent.Employee(Unknown, "Mystery Brewer", 70);
        unknown.Visible = false;
        unknown.nonVisibleDescription = null;
        unknown.rewardId = FreeHireReward;
        unknown.sortOrderZeroIsFirst = 1;
        c.Employees.Add(unknown);
        foreach (int id in new[] { Companion50, Companion51, Companion21, Companion35 })
        {
            var companion = HarnessContent.Employee(id, "Companion " + id, 40);
            companion.rewardId = FreeHireReward;
            companion.sortOrderZeroIsFirst = 20;
            c.Employees.Add(companion);
        }

        c.Outfits.Add(new MetaOutfit { id = Jacket, Name = "Leather Jacket", isDefault = false, Visible = true, Locked = false });
        c.Outfits.Add(new MetaOutfit { id = Apron, Name = "Striped Apron", isDefault = false, Visible = true, Locked = false });
        c.Outfits.Add(new MetaOutfit { id = Exclusive, Name = "Signature Hat", isDefault = false, exclusiveToEmployeeId = 1, Visible = true, Locked = false });
        c.Outfits.Add(new MetaOutfit { id = Hidden, Name = "Secret Suit", isDefault = false, Visible = false, Locked = false });
        // The intro's host wears it.
        c.Outfits.Add(new MetaOutfit { id = MetaOutfitManager.kCUOutfitId, Name = "Legend's Robe", isDefault = true, Visible = false, Locked = false });
        c.Outfits.Add(new MetaOutfit { id = OtherDefault, Name = "Someone's Everyday Look", isDefault = true, Visible = true, Locked = false });

        c.Effects.Add(new MetaEffect { id = 500, Name = "Shine", description = "Shiny: the beer gleams.", Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = 531, Name = "Bucket", softPrice = 0, equipmentsUnlocked = new[] { Bucket }, Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = 532, Name = "Sanitiser", softPrice = SanitiserPrice, equipmentsUnlocked = new[] { Sanitiser }, Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = 533, Name = "Rig", softPrice = RigPrice, equipmentsUnlocked = new[] { Rig }, Visible = true, Locked = false });
        c.Equipment.Add(new MetaEquipment { id = Bucket, Name = "Bucket and Brush", type = EWorkStation.Cleaning, sortOrder = 10, effectId = 500, rewardId = 531, iconPrefabName = "BucketAndBrush", description = "Elbow grease.", Visible = true, Locked = false });
        c.Equipment.Add(new MetaEquipment { id = Sanitiser, Name = "Steam Sanitiser", type = EWorkStation.Cleaning, sortOrder = 11, rewardId = 532, iconPrefabName = "SteamSanitiser", description = "Hisses.", Visible = true, Locked = true });
        c.Equipment.Add(new MetaEquipment { id = Rig, Name = "Clean-in-Place Rig", type = EWorkStation.Cleaning, sortOrder = 12, rewardId = 533, requiredEquipmentId = Sanitiser, iconPrefabName = "CleanInPlace", description = "Cleans while you sleep.", Visible = true, Locked = true });
        c.Equipment.Add(new MetaEquipment { id = Tv, Name = "Old Television", type = EWorkStation.Tv, sortOrder = 1, iconPrefabName = "TubeTelevision", description = "Brewing channel.", Visible = true, Locked = false });
        c.Equipment.Add(new MetaEquipment { id = Cooler, Name = "Picnic Cooler", type = EWorkStation.Mashing, sortOrder = 5, iconPrefabName = "PicnicCooler", description = "A cooler.", Visible = true, Locked = false });

        c.Items.Add(new MetaItem { id = Modifier, Name = "Star Sugar", type = EItemType.RecipeModifier, description = "Sweet as a wish.", Visible = true, Locked = false });
        c.Items.Add(new MetaItem { id = Malt, Name = "Moon Malt", type = EItemType.Grain, overrideIdentifier = "MM", description = "Pale and silver.", Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = ModifierReward, Name = "Star Sugar x1", softPrice = 30, metaItemIds = new[] { Modifier }, metaItemQuantities = new[] { 1 }, Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = MaltReward, Name = "Moon Malt x1", softPrice = 0, metaItemIds = new[] { Malt }, metaItemQuantities = new[] { 1 }, Visible = true, Locked = false });
        c.Rewards.Add(new MetaReward { id = CostlyReward, Name = "Gold Dust x1", softPrice = 99999, metaItemIds = new[] { Modifier }, metaItemQuantities = new[] { 1 }, Visible = true, Locked = false });
    }

    public MetaPlayer User => Game.User;

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(float s) => Game.Seconds(s);

    /// <summary>Changes to a screen and runs past its slide.</summary>
    public void Open(MenuBase menu)
    {
        UIManager.ChangeMenu(menu);
        Game.Seconds(0.5f);
    }

    public MetaEmployee Employee(int id) => MetaEmployeeManager.Instance.Get(id);

    /// <summary>The staff member hired from a content employee.</summary>
    public MetaEmployee StaffCopyOf(int contentId) =>
        User.staffIds.Select(Employee).First(e => e != null && e.copiedFromId == contentId);

    /// <summary>The hire screen opened from the hub on the staff list, past the slides.</summary>
    public HireMenu OpenStaff()
    {
        Open(ManageMenu.Instance);
        ManageMenu.Instance.ShowViewStaffMenu();
        Game.Seconds(0.5f);
        return HireMenu.Instance;
    }

    /// <summary>The hire screen opened from the hub on the hire list, past the slides.</summary>
    public HireMenu OpenHire()
    {
        Open(ManageMenu.Instance);
        ManageMenu.Instance.ShowHireMenu();
        Game.Seconds(0.5f);
        return HireMenu.Instance;
    }

    /// <summary>Turns the hire screen to the page of an employee.</summary>
    public void TurnTo(HireMenu menu, int employeeId)
    {
        for (int i = 0; i < menu.EmployeeIds.Count && menu.CurrentEmployee?.id != employeeId; i++)
            menu.ChangePage(+1);
        Assert.Equal(employeeId, menu.CurrentEmployee?.id);
    }

    /// <summary>A tap in the middle of an object's collider, where a finger would go.</summary>
    public void Tap(Node node)
    {
        var collider = node.Get<Collider>();
        var p = collider != null ? collider.WorldBox.Center : new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        Game.Tap(p);
    }

    /// <summary>The open one-off dialog's message text, by its object name.</summary>
    public string DialogText(string name) =>
        UIManager.Modals.FirstOrDefault(m => m.PrefabGo?.Name == name)?.MessageLabel?.Text;

    /// <summary>The pitches of the sound effects playing now with a clip of that name.</summary>
    public IReadOnlyList<float> PlayingPitches(string sound)
    {
        var sources = new List<AudioSource>();
        Game.Main.Node.GetAllInChildren(sources);
        return sources.Where(s => s.IsPlaying && s.Clip != null && s.Clip.Name.EndsWith(sound, StringComparison.Ordinal))
            .Select(s => s.Pitch).ToList();
    }

    public int SoundMark => Game.Sounds.Count;

    public IReadOnlyList<string> SoundsSince(int mark) => Game.Sounds.Skip(mark).ToList();

    public void Dispose() => Game.Dispose();

    /// <summary>The marketplaces and storage screens the rules or the staff screens would open, noted instead.</summary>
    sealed class MarketScreensNoted : Vorn.Tests.Support.RulesRelay
    {
        readonly List<string> _calls;

        public MarketScreensNoted(List<string> calls) => _calls = calls;

        public override void OpenMarketplacesScreen(MetaMarketplace marketplace, MarketplaceTab tab) => _calls.Add("OpenMarketplaces");
        public override void OpenStorageScreen() => _calls.Add("OpenStorage");
    }
}
