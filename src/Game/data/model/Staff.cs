namespace VornData;

/// <summary>
/// An employee: the shipped row of someone who can be hired, and the player-created copy
/// made on hiring, which then levels up. The reward is the hiring fee.
/// </summary>
[VornRecord]
public class MetaEmployee : RewardableMeta
{
    [VornField(1)] public string description { get; set; }
    /// <summary>Shown while the employee is still unknown to the player.</summary>
    [VornField(2)] public string nonVisibleDescription { get; set; }
    /// <summary>"he", "she" or anything else (texts then say "them"/"their").</summary>
    [VornField(3)] public string pronoun { get; set; }
    [VornField(4)] public int sortOrderZeroIsFirst { get; set; }
    [VornField(5, Omit = 1)] public int level { get; set; }
    /// <summary>1 plus every level-up point spent.</summary>
    [VornField(6, Omit = 1)] public int salaryLevel { get; set; }
    [VornField(7)] public int monthlySalaryBase { get; set; }
    [VornField(8)] public EmployeeAttributes attributes { get; set; }
    /// <summary>The employee's special ability: an effect that every batch they work on may fire.</summary>
    [VornField(9)] public int effectId { get; set; }
    [VornField(10, Omit = 1f)] public float scale { get; set; }
    [VornField(11)] public int defaultOutfitId { get; set; }
    /// <summary>Outfit worn now; -1 none.</summary>
    [VornField(12, Omit = -1)] public int outfitId { get; set; }
    [VornField(13)] public bool isQuittingAfterBrew { get; set; }
    [VornField(14)] public bool hireable { get; set; }
    [VornField(15)] public bool fireable { get; set; }
    [VornField(16)] public float xp { get; set; }
    [VornField(17)] public int pointsToSpend { get; set; }
    /// <summary>For a hired copy, the shipped employee it was copied from; -1 for shipped rows.</summary>
    [VornField(18, Omit = -1)] public int copiedFromId { get; set; }
    /// <summary>Brewing stage worked in the last batch; Unknown when none.</summary>
    [VornField(19)] public EBatchState lastJob { get; set; }
    [VornField(20)] public EWorkStation station { get; set; }

    public MetaEmployee()
    {
        level = 1;
        salaryLevel = 1;
        scale = 1f;
        attributes = new EmployeeAttributes();
        outfitId = -1;
        copiedFromId = -1;
        lastJob = EBatchState.Unknown;
        pronoun = "they";
    }

    public override string ToString() => string.Format("{0} - {1}", Name, Note);
}

/// <summary>An employee's four attributes, each 0 to 10.</summary>
[VornRecord]
public partial class EmployeeAttributes
{
    [VornField(1, Always = true)] public int patience { get; set; }
    [VornField(2, Always = true)] public int intelligence { get; set; }
    [VornField(3, Always = true)] public int dexterity { get; set; }
    [VornField(4, Always = true)] public int ingenuity { get; set; }
}

/// <summary>A look a staff character can wear, with its four sprite animations.</summary>
[VornRecord]
public class MetaOutfit : Meta
{
    /// <summary>Only the copy of this shipped employee may wear it; -1 anyone.</summary>
    [VornField(1, Omit = -1)] public int exclusiveToEmployeeId { get; set; }
    /// <summary>An employee's own default look; never offered in the outfits list.</summary>
    [VornField(2, Omit = true)] public bool isDefault { get; set; }
    /// <summary>Some employee wears it now.</summary>
    [VornField(3)] public bool inUse { get; set; }
    [VornField(4)] public string description { get; set; }
    [VornField(5)] public CharacterAnimation idle { get; set; }
    [VornField(6)] public CharacterAnimation walking { get; set; }
    [VornField(7)] public CharacterAnimation working { get; set; }
    [VornField(8)] public CharacterAnimation celebrate { get; set; }

    public MetaOutfit()
    {
        exclusiveToEmployeeId = -1;
        isDefault = true;
        idle = new CharacterAnimation();
        walking = new CharacterAnimation();
        working = new CharacterAnimation();
        celebrate = new CharacterAnimation();
        inUse = false;
        description = null;
    }

    /// <summary>
    /// The still picture of the character: the first idle frame. Null when the outfit has no
    /// idle frame, so that a screen can fall back instead of failing on incomplete content.
    /// </summary>
    public string StillFrameName
    {
        get
        {
            string[] frames = idle?.frameSpriteNames;
            return frames != null && frames.Length > 0 ? frames[0] : null;
        }
    }

    public override string ToString() => string.Format("{0} - {1}", Name, Note);
}

/// <summary>One sprite animation of an outfit.</summary>
[VornRecord]
public class CharacterAnimation
{
    [VornField(1, Omit = true)] public bool loop { get; set; }
    [VornField(2, Omit = 2f)] public float framesPerSecond { get; set; }
    /// <summary>Sprite names of the frames in playing order.</summary>
    [VornField(3)] public string[] frameSpriteNames { get; set; }

    public CharacterAnimation()
    {
        loop = true;
        framesPerSecond = 2f;
        frameSpriteNames = new string[0];
    }

    public float SecondsPerFrame => 1f / framesPerSecond;
}

/// <summary>
/// A piece of brewery equipment for one station. Locked until bought; the price charged is
/// that of its reward.
/// </summary>
[VornRecord]
public class MetaEquipment : RewardableMeta
{
    public const string kPrefabPrefix = "Prefabs/Game/Equipment/";

    /// <summary>Object template drawn in the scene, under <see cref="kPrefabPrefix"/>.</summary>
    [VornField(1)] public string prefabName { get; set; }
    /// <summary>Station served; at most one piece per type is in use.</summary>
    [VornField(2)] public EWorkStation type { get; set; }
    /// <summary>Price as authored; buying uses the reward's price instead.</summary>
    [VornField(3)] public int price { get; set; }
    [VornField(4)] public int sortOrder { get; set; }
    [VornField(5)] public string description { get; set; }
    /// <summary>Effect that every batch brewed while the piece is in use may fire.</summary>
    [VornField(6)] public int effectId { get; set; }
    /// <summary>Equipment that must be unlocked first; -1 none.</summary>
    [VornField(7, Omit = -1)] public int requiredEquipmentId { get; set; }
    /// <summary>Icon template, "Prefabs/Icons/Equipment/{0}".</summary>
    [VornField(8)] public string iconPrefabName { get; set; }

    public MetaEquipment()
    {
        type = EWorkStation.Idle;
        requiredEquipmentId = -1;
        rewardId = -1;
    }
}
