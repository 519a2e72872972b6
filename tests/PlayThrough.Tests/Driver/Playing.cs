namespace Vorn.PlayThrough.Tests.Driver;

/// <summary>
/// Waiting as a player waits: tips that pop up on the way are read and closed with their Okay, stories read to their
/// last page.
/// </summary>
public static class Playing
{
    public const string TipOkay = "TipModal/TipModalContents/Button";
    /// <summary>The button of a story message's page (Next, or Done on the last).</summary>
    public const string StoryButton = "MessageModal/Wrapper/ButtonContainer/Button";

    /// <summary>A tip or a story page waits for the player.</summary>
    static bool Asks(Player p) => p.Shows(TipOkay) || p.Shows(StoryButton);

    /// <summary>Reads what waits: closes the tip, or turns the story's page.</summary>
    static void Answer(Player p)
    {
        if (p.Shows(TipOkay))
            p.TryTap(TipOkay);
        else if (p.Shows(StoryButton))
        {
            p.Seconds(0.5f);
            p.TryTap(StoryButton);
        }
    }

    /// <summary>Plays on until the condition holds, closing every tip that opens meanwhile.</summary>
    public static void PlayUntil(this Player p, Func<bool> condition, string what, float maxSeconds = 60)
    {
        float waited = 0f;
        const float slice = 0.5f;
        while (!condition())
        {
            if (Asks(p))
                Answer(p);
            if (waited > maxSeconds)
                p.Fail($"played {maxSeconds} s waiting for {what}");
            p.For(() => condition() || Asks(p), slice);
            waited += slice;
        }
    }

    /// <summary>Reads whatever waits for the player (tips, stories) until nothing does.</summary>
    public static void ReadWhatWaits(this Player p, float maxSeconds = 60) =>
        p.PlayUntil(() => !p.Shows("TipModal") && !p.Shows("MessageModal"), "the tips and stories read", maxSeconds);

    /// <summary>Closes the tip when one is open.</summary>
    public static void CloseTip(this Player p)
    {
        p.Seconds(0.3f);
        if (p.Shows(TipOkay))
            p.TryTap(TipOkay);
    }
}
