namespace Qel;

/// <summary>The names of the pictures the batch screens show by name (a test checks the atlases draw them all).</summary>
public static class BatchScreenTemplates
{
    /// <summary>The names of the sprites the batch screens show by name.</summary>
    public static readonly IReadOnlyList<string> Sprites = new[]
    {
        "sil_01", "sil_02", "sil_03", "sil_04", "sil_05", "sil_06",
        "jobs_cleaning", "jobs_mashingboiling", "jobs_fermenting", "jobs_packaging",
        "sort_up", "sort_down",
    };
}
