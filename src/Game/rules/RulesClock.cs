namespace VornData;

/// <summary>
/// The clock the rules read where only the moment matters, not the game's time: the system's millisecond tick count,
/// which seeds every shuffle of a recipe's grid. Test worlds and the career player count it instead, so that their
/// runs repeat; <see cref="RulesReset.ResetAll"/> puts the system's clock back.
/// </summary>
public static class RulesClock
{
    public static Func<int> MillisecondTicks = SystemTicks;

    static int SystemTicks() => Environment.TickCount;

    internal static void Reset() => MillisecondTicks = SystemTicks;
}
