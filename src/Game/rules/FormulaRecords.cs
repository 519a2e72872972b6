namespace Qel;

/// <summary>The game's formula records: made once, read by the brewing and sale rules, never changed or stored.</summary>
public static class FormulaRecords
{
    public static readonly DOQualityFormulae Quality = new();
    public static readonly DOBatchSaleFormulae BatchSale = new();
}

/// <summary>
/// Tuning of the brewing stations' quality rolls. Fixed in code, made once at start-up and never
/// changed or stored. Each table is read with an index from 1 to 10 (entry index less 1).
/// </summary>
public class DOQualityFormulae
{
    /// <summary>Least quality one successful roll adds, by the worker's power (1 to 10).</summary>
    public float[] powerLowerBoundFactors { get; set; }

    /// <summary>Most quality one successful roll adds, by the worker's power (1 to 10).</summary>
    public float[] powerUpperBoundFactors { get; set; }

    /// <summary>Chance that a roll succeeds, by the station's skill index (1 to 10).</summary>
    public float[] accuracyFactors { get; set; }

    public DOQualityFormulae()
    {
        powerLowerBoundFactors = new[] { 3f, 6f, 9f, 10.6f, 12.5f, 14.88f, 15.7f, 16.768f, 16.92f, 17f };
        powerUpperBoundFactors = new[] { 4f, 8f, 12f, 16.72f, 20.9f, 25.08f, 30.1f, 34.4f, 39.15f, 43.5f };
        accuracyFactors = new[] { 0.17f, 0.27f, 0.37f, 0.46f, 0.55f, 0.64f, 0.72f, 0.8f, 0.87f, 0.93f };
    }
}

/// <summary>
/// Tuning of how customers score a beer on sale. Every scoring term is the marketplace's bonus
/// coefficient times one of these factors. Fixed in code, made once at start-up, never stored.
/// </summary>
public class DOBatchSaleFormulae
{
    public float styleMatchBonusFactor { get; set; }
    public float desiredFlavorBonusFactor { get; set; }
    public float dislikedFlavorPenaltyFactor { get; set; }
    public float markupPenaltyFactor { get; set; }
    public float markupMin { get; set; }
    /// <summary>The markup at which the price neither costs nor earns points.</summary>
    public float markupPenaltyPivot { get; set; }
    public float markupMax { get; set; }

    public DOBatchSaleFormulae()
    {
        styleMatchBonusFactor = 1f;
        desiredFlavorBonusFactor = 0.3f;
        dislikedFlavorPenaltyFactor = 0.6f;
        markupPenaltyFactor = 0.4f;
        markupMin = 0f;
        markupPenaltyPivot = 1.5f;
        markupMax = 9999999f;
    }
}
