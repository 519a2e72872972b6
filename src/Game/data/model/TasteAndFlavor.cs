namespace VornData;

/// <summary>A beer style.</summary>
[VornRecord]
public class MetaStyle : Meta
{
    [VornField(1)] public string description { get; set; }

    public override string ToString() => Name + " [" + id + "]";
}

/// <summary>A flavour a batch can carry. It has nothing but its name and id.</summary>
[VornRecord]
public class MetaFlavor : Meta
{
}

/// <summary>The taste of one kind of customer.</summary>
[VornRecord]
public class MetaTasteProfile : Meta
{
    /// <summary>The style the customer prefers.</summary>
    [VornField(1)] public int styleId { get; set; }
    /// <summary>Each of these a beer carries adds the flavour-match bonus.</summary>
    [VornField(2)] public int[] desiredFlavors { get; set; }
    /// <summary>Each of these a beer carries subtracts the disliked-flavour penalty.</summary>
    [VornField(3)] public int[] dislikedFlavors { get; set; }
    /// <summary>A beer lacking one of these is not bought.</summary>
    [VornField(4)] public int[] requiredFlavors { get; set; }
    /// <summary>A beer carrying one of these is not bought.</summary>
    [VornField(5)] public int[] forbiddenFlavors { get; set; }
    /// <summary>Coins added to the budget for a beer of the profile's style.</summary>
    [VornField(6)] public int addedBudget { get; set; }
    /// <summary>The customer refuses every beer of another style.</summary>
    [VornField(7)] public bool requiresStyleToMatch { get; set; }

    public MetaTasteProfile()
    {
        desiredFlavors = new int[0];
        dislikedFlavors = new int[0];
        requiredFlavors = new int[0];
        forbiddenFlavors = new int[0];
        requiresStyleToMatch = false;
    }
}

/// <summary>Something that may happen to a batch: drawn at set-up, applied at finish.</summary>
[VornRecord]
public class MetaEffect : Meta
{
    /// <summary>The effect's line in effect lists (lists show this, not the name).</summary>
    [VornField(1)] public string description { get; set; }
    /// <summary>Floats above the character when the employee's own effect fired; empty shows a stock text.</summary>
    [VornField(2)] public string floatingText { get; set; }
    [VornField(3)] public string spriteName { get; set; }
    /// <summary>Probability, 0 to 1, that the effect fires.</summary>
    [VornField(4, Omit = 1f)] public float chance { get; set; }
    /// <summary>Order in which a batch's possible effects are drawn and the fired ones applied.</summary>
    [VornField(5)] public int sortOrderZeroIsFirst { get; set; }
    /// <summary>Flavour added when the effect fires; -1 none.</summary>
    [VornField(6, Omit = -1)] public int addFlavorId { get; set; }
    [VornField(7)] public int addXp { get; set; }
    [VornField(8, Omit = 1f)] public float factorXp { get; set; }
    [VornField(9)] public int addQuality { get; set; }
    [VornField(10, Omit = 1f)] public float factorQuality { get; set; }
    [VornField(11)] public int addMaxQualityAllowed { get; set; }
    [VornField(12, Omit = 1f)] public float factorMaxQualityAllowed { get; set; }
    [VornField(13, Omit = 1f)] public float factorYield { get; set; }
    [VornField(14, Omit = 1f)] public float factorBrewTime { get; set; }
    /// <summary>When not 1, scales the attributes the batch holds for each worker.</summary>
    [VornField(15, Omit = 1f)] public float factorEmployeeStats { get; set; }
    /// <summary>Added to the batch's chance to bring out mice; a negative value is not added.</summary>
    [VornField(16)] public float addChanceToSpawnMice { get; set; }
    [VornField(17, Omit = 1f)] public float factorShelfLife { get; set; }
    [VornField(18)] public bool resetMainEmployeeStats { get; set; }
    /// <summary>One dynamic event is created after the finished-batch dialog closes.</summary>
    [VornField(19)] public bool spawnDynamicEvent { get; set; }

    public MetaEffect()
    {
        chance = 1f;
        addFlavorId = -1;
        factorXp = 1f;
        factorQuality = 1f;
        factorMaxQualityAllowed = 1f;
        factorYield = 1f;
        factorBrewTime = 1f;
        factorEmployeeStats = 1f;
        factorShelfLife = 1f;
        addChanceToSpawnMice = 0f;
    }
}

/// <summary>One kind of customer remark left on a batch.</summary>
[VornRecord]
public class MetaGossip : Meta
{
    /// <summary>The remark, with "[style]", "[name]", "[price]" and "[market]" filled in when shown.</summary>
    [VornField(3)] public string message { get; set; }
    /// <summary>A favourable remark.</summary>
    [VornField(4)] public bool positive { get; set; }
}

/// <summary>One tip dialog; visible while it may still be shown.</summary>
[VornRecord]
public class MetaTip : Meta
{
    /// <summary>The text id by which code asks for the tip.</summary>
    [VornField(1)] public string key { get; set; }
    [VornField(2)] public string description { get; set; }
}
