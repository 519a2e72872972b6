using System.Globalization;
using System.Numerics;
using System.Text;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One researched competitor beer on the marketplaces screen's competition tab: its style, markup and the lowest,
/// average and highest quality the research found. The screen places the rows itself (they carry the tag its table
/// leaves alone). Pooled: a released row has no competitor, no parent and is hidden.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class MarketplaceCompetitorListItem : IPoolable
{
    public const string kPrefabPath = "Prefabs/Components/MarketplaceCompetitorListItem";
    /// <summary>The tag of the rows, which the competitors' table skips: the screen places them.</summary>
    public const string kRowTag = "competitorRow";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public Node go;
    [Bind("NameLabel")] public Label NameLabel;
    [Bind("MarkupLabel")] public Label MarkupLabel;
    [Bind("lowLabel")] public Label lowLabel;
    [Bind("avgLabel")] public Label avgLabel;
    [Bind("highLabel")] public Label highLabel;
    public MarketplaceCompetitorBatch Competitor;

    public MarketplaceCompetitorListItem()
    {
        go = Utils.InstantiateObject(kPrefabPath, null);
        if (go == null)
            return;
        go.Tag = kRowTag;
        BindParts(go);
        go.SetActive(false);
    }

    public bool Available => Competitor == null;

    public void Release() => Populate(null, null);

    /// <summary>Shows a competitor under <paramref name="parent"/>; shown only while the marketplaces screen is current.</summary>
    public void Populate(MarketplaceCompetitorBatch competitor, Node parent)
    {
        Competitor = competitor;
        if (go == null)
            return;
        go.SetParent(parent);
        if (competitor == null)
        {
            go.SetActive(false);
            return;
        }
        go.SetActive(UIManager.CurrentMenu is MarketplaceMenu);
        var style = MetaStyleManager.Instance.Get(competitor.styleId);
        if (NameLabel != null)
            NameLabel.Text = style?.Name ?? "Unknown";
        if (MarkupLabel != null)
            MarkupLabel.Text = string.Format(C, "Markup: {0:F1}", competitor.markup);
        if (lowLabel != null)
            lowLabel.Text = string.Format(C, "Low: {0:F0}", competitor.researchMinQuality);
        if (avgLabel != null)
            avgLabel.Text = string.Format(C, "Avg: {0:F0}", competitor.researchAvgQuality);
        if (highLabel != null)
            highLabel.Text = string.Format(C, "High: {0:F0}", competitor.researchMaxQuality);
    }
}

/// <summary>
/// One beer style among the researched customers: the style's name (marked when those customers drink nothing
/// else), how many of the customers polled favour it, and a bar of that share. The customers' table orders these
/// rows by name, which the screen makes from the count, so the biggest groups come first.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class StyleGroupListItem : IPoolable
{
    public const string kPrefabPath = "Prefabs/Components/StyleGroupListItem";
    public const float kBarMaxWidth = 490f;
    public const string kOnlySuffix = " ONLY\n(Customer will refuse any other style)";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public Node go;
    [Bind("bar")] public Sprite bar;
    [Bind("QuantityLabel")] public Label QuantityLabel;
    [Bind("NameLabel")] public Label NameLabel;
    public ScrollPanel Scrollview;
    readonly List<MetaTasteProfileQuantityPair> _profiles = new();

    public StyleGroupListItem()
    {
        go = Utils.InstantiateObject(kPrefabPath, null);
        if (go == null)
            return;
        BindParts(go);
        go.SetActive(false);
    }

    /// <summary>How many of the polled customers favour the style.</summary>
    public int NumSamplesInGroup { get; private set; }

    public IReadOnlyList<MetaTasteProfileQuantityPair> Profiles => _profiles;

    public bool Available => NumSamplesInGroup == 0;

    public void Release()
    {
        Populate(null, 0, null);
        Update();
    }

    /// <summary>Fills the row with the taste profiles of one style and the number of customers researched.</summary>
    public void Populate(List<MetaTasteProfileQuantityPair> pairs, int numCustomersResearched, Node parent)
    {
        if (go == null)
            return;
        go.SetActive(pairs != null);
        go.SetParent(parent);
        NumSamplesInGroup = 0;
        _profiles.Clear();
        if (pairs == null)
            return;
        _profiles.AddRange(pairs);
        bool only = false;
        foreach (var pair in pairs)
        {
            NumSamplesInGroup += (int)pair.quantity;
            if (MetaTasteProfileManager.Instance.Get(pair.Id) is { requiresStyleToMatch: true })
                only = true;
        }
        string name = pairs.Count > 0 ? MetaTasteProfileManager.Instance.Get(pairs[0].Id)?.GetStyleName() ?? "None" : "None";
        if (NameLabel != null)
            NameLabel.Text = only ? name + kOnlySuffix : name;
        if (bar?.Node != null)
        {
            // No customers researched would divide by nothing: the bar stays empty.
            float share = numCustomersResearched > 0 ? NumSamplesInGroup / (float)numCustomersResearched : 0f;
            bar.Node.SetLocalScaleX(share * kBarMaxWidth);
        }
        if (QuantityLabel != null)
            QuantityLabel.Text = NumSamplesInGroup.ToString(C);
    }

    /// <summary>The row shows only with samples and while its scroll panel does.</summary>
    public void Update()
    {
        if (go == null)
            return;
        bool active = NumSamplesInGroup > 0 && Scrollview?.Node != null && Scrollview.Node.ActiveInHierarchy;
        if (go.ActiveSelf != active)
            go.SetActive(active);
    }
}

/// <summary>
/// One customer taste profile with how many customers share it: what they like and dislike, what extra they spend on
/// the style and whether they drink nothing else. Part of the market screens' kit; no screen lists it at present.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class FavoredStyleListItem : IPoolable
{
    public const string kPrefabPath = "Prefabs/Components/FavoredStyleItem";

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public Node go;
    [Bind("Quantity/Label")] public Label QuantityLabel;
    [Bind("DescriptionLabel")] public Label DescriptionLabel;
    [Bind("Quantity/Sprite (whitedot)")] public Sprite QuantitySprite;
    [Bind("bg")] public Sprite Bg;
    public MetaTasteProfile Profile;

    public FavoredStyleListItem()
    {
        go = Utils.InstantiateObject(kPrefabPath, null);
        if (go == null)
            return;
        BindParts(go);
        go.SetActive(false);
    }

    public bool Available => Profile == null;

    public void Release() => Populate(null, 0f, null);

    /// <summary>Fills the row and answers its height (0 without a profile).</summary>
    public float Populate(MetaTasteProfile profile, float quantity, Node parent)
    {
        Profile = profile;
        if (go == null)
            return 0f;
        go.SetParent(parent);
        go.SetActive(profile != null);
        if (profile == null)
            return 0f;
        if (QuantityLabel != null)
            QuantityLabel.Text = quantity.ToString("F0", C);
        if (DescriptionLabel != null)
            DescriptionLabel.Text = Describe(profile);
        float h = DescriptionLabel == null ? 0f : DescriptionLabel.PrintedSize.Y * DescriptionLabel.Node.LocalScale.Y;
        Bg?.Node.SetLocalScaleY(h + 10f);
        QuantitySprite?.Node.SetLocalScaleY(h);
        QuantityLabel?.Node.SetLocalPositionY(-h / 2f - 5f);
        return h + 10f;
    }

    /// <summary>"Likes", "Dislikes", the extra spent on the style and whether the customer drinks nothing else.</summary>
    public static string Describe(MetaTasteProfile profile)
    {
        var sb = new StringBuilder();
        sb.Append("[009900]Likes:[-] ").Append(FlavorNames(profile.desiredFlavors));
        sb.Append("\n[990000]Dislikes:[-] ").Append(FlavorNames(profile.dislikedFlavors));
        if (profile.addedBudget > 0)
            sb.Append(string.Format(C, "\nSpends [ffffff]`[-]{0} extra for this style.", profile.addedBudget));
        if (profile.requiresStyleToMatch)
            sb.Append("\nWill drink ONLY this style.");
        return sb.ToString();
    }

    static string FlavorNames(int[] ids)
    {
        var names = new List<string>();
        foreach (int id in ids ?? Array.Empty<int>())
        {
            var flavor = MetaFlavorManager.Instance.Get(id);
            if (flavor != null)
                names.Add(flavor.Name);
        }
        return names.Count == 0 ? "None" : string.Join(", ", names);
    }
}
