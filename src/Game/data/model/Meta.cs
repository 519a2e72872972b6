namespace VornData
{
    /// <summary>
    /// Base of every stored row. A new row is named "New " + its type name, invisible and locked;
    /// rows order by id.
    /// </summary>
    [VornRecord]
    [VornSubtype(100, typeof(RewardableMeta))]
    [VornSubtype(101, typeof(MetaStyle))]
    [VornSubtype(102, typeof(MetaPlayer))]
    [VornSubtype(103, typeof(MetaBeerBatch))]
    [VornSubtype(104, typeof(MetaEffect))]
    [VornSubtype(105, typeof(MetaFlavor))]
    [VornSubtype(106, typeof(MetaGossip))]
    [VornSubtype(107, typeof(MetaItemShopSet))]
    [VornSubtype(108, typeof(MetaOutfit))]
    [VornSubtype(109, typeof(MetaReward))]
    [VornSubtype(110, typeof(MetaScrapSet))]
    [VornSubtype(111, typeof(MetaTasteProfile))]
    [VornSubtype(112, typeof(MetaTip))]
    [VornSubtype(113, typeof(Taproom.MetaBeer))]
    [VornSubtype(114, typeof(Taproom.MetaNotablePatron))]
    public abstract class Meta : IComparable
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_newNames = new();

        protected Meta()
        {
            // Every row is made with this name first (a reader then overwrites it), so make it once per class.
            Name = s_newNames.GetOrAdd(GetType(), static t => "New " + TypeNameOf(t));
            // Through the virtual setters on purpose: a subclass that overrides a flag sees these writes.
            Visible = false;
            Locked = true;
            ShouldBeDeleted = false;
        }

        [VornField(1)] public int id { get; set; }

        [VornField(2)] public string Name { get; set; }

        [VornField(3)] public bool PlayerCreated { get; set; }

        [VornField(4)] public virtual bool Visible { get; set; }

        [VornField(5, Always = true)] public virtual bool Locked { get; set; }

        [VornField(6)] public bool ShouldBeDeleted { get; set; }

        /// <summary>A designer's note from the content editor; never stored, so always null in the game.</summary>
        public string Note { get; }

        public int ID => id;

        /// <summary>The class name without "Meta": MetaBeerBatch gives BeerBatch.</summary>
        public string TypeName => TypeNameOf(GetType());

        private static string TypeNameOf(Type t) => t.Name.Replace("Meta", "").Trim();

        /// <summary>
        /// Rows order by ascending id, whatever their classes. A null argument orders first; comparing
        /// with something that is not a row is a caller's mistake and throws.
        /// </summary>
        public virtual int CompareTo(object other)
        {
            if (other == null)
                return 1;
            if (other is Meta row)
                return id.CompareTo(row.id);
            throw new ArgumentException("A row can only be compared with another row.", nameof(other));
        }

        public override string ToString() => Name ?? "";
    }

    /// <summary>A row that grants a reward (the <see cref="MetaReward"/> row named by <see cref="rewardId"/>; -1 none).</summary>
    [VornRecord]
    [VornSubtype(100, typeof(MetaChallenge))]
    [VornSubtype(101, typeof(MetaEmployee))]
    [VornSubtype(102, typeof(MetaEquipment))]
    [VornSubtype(103, typeof(MetaEvent))]
    [VornSubtype(104, typeof(MetaItem))]
    [VornSubtype(105, typeof(MetaMarketplace))]
    [VornSubtype(106, typeof(MetaRecipe))]
    public abstract class RewardableMeta : Meta
    {
        [VornField(1, Omit = -1)] public virtual int rewardId { get; set; }
    }
}

namespace VornData.Taproom
{
    public enum EBalance
    {
        Unspecified = 0,
        Hoppy = 1,
        Balanced = 2,
        Malty = 3,
    }

    public enum EColor
    {
        Unspecified = 0,
        Dark = 1,
        Light = 2,
    }

    public enum EStrength
    {
        Unspecified = 0,
        Sessionable = 1,
        Normal = 2,
        Imperial = 3,
    }

    public enum EResourceType
    {
        Unspecified = 0,
        Water = 1,
        Hops = 2,
        Yeast = 3,
        LightGrain = 4,
        DarkGrain = 5,
        Hype = 6,
    }

    /// <summary>A taproom beer. Kept so that stored records of this kind stay readable; no store holds it.</summary>
    [VornRecord]
    public class MetaBeer : Meta
    {
        public MetaBeer()
        {
            Balance = EBalance.Unspecified;
            Color = EColor.Unspecified;
            Strength = EStrength.Unspecified;
            Recipe = new List<EResourceType> { EResourceType.Water, EResourceType.Yeast, EResourceType.Hops };
        }

        [VornField(1)] public EBalance Balance { get; set; }

        [VornField(2)] public EColor Color { get; set; }

        [VornField(3)] public EStrength Strength { get; set; }

        /// <summary>The resources in order; a stored list replaces the default three rather than adding to them.</summary>
        [VornField(4, Replace = true)] public List<EResourceType> Recipe { get; set; }
    }

    /// <summary>A taproom regular with preferences. Kept for readable records; no store holds it.</summary>
    [VornRecord]
    public class MetaNotablePatron : Meta
    {
        public MetaNotablePatron()
        {
            SubPatron = new Patron();
        }

        [VornField(1)] public Patron SubPatron { get; set; }
    }

    /// <summary>A patron's preferences; every field is always written.</summary>
    [VornRecord]
    public class Patron
    {
        [VornField(1, Always = true)] public EBalance BalancePreference { get; set; }

        [VornField(2, Always = true)] public EColor ColorPreference { get; set; }

        [VornField(3, Always = true)] public EStrength StrengthPreference { get; set; }
    }
}
