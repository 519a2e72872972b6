namespace Qel;

/// <summary>The pictures and sounds the brewing screens use by name (a test checks they all exist).</summary>
public static class BrewScreenTemplates
{
    /// <summary>The names of the sprites the brewing screens show by name.</summary>
    public static readonly IReadOnlyList<string> Sprites = new[]
    {
        "grain", "hop", "yeast", "water", "recipe_modifier", "questionmark", "whitedot", "star_filled", "star_blank",
        "jobs_cleaning", "jobs_mashingboiling", "jobs_fermenting", "jobs_packaging",
    };

    /// <summary>The sounds the brewing screens play by name.</summary>
    public static readonly IReadOnlyList<string> Sounds = new[]
    {
        "page_turn_short", "notification_1", "notification_2", "tick", "cancel", "pok", "woosh",
    };
}
