namespace Qel;

public static partial class Utils
{
    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RandomRange(int min, int max) => RandomSource.Current.NextInt(min, max);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float RandomRange(float min, float max) => RandomSource.Current.NextFloat(min, max);

    /// <summary>A uniform float from 0 to 1, both included.</summary>
    public static float RandomValue => RandomSource.Current.NextValue();

    /// <summary>Raises <paramref name="val"/> to <paramref name="min"/>, then lowers it to <paramref name="max"/> (so <paramref name="max"/> wins when the bounds cross).</summary>
    public static int Clamp(int val, int min, int max) => RaiseThenLower(val, min, max);

    /// <summary>Raises <paramref name="val"/> to <paramref name="min"/>, then lowers it to <paramref name="max"/> (so <paramref name="max"/> wins when the bounds cross).</summary>
    public static float Clamp(float val, float min, float max) => RaiseThenLower(val, min, max);

    // Unlike Math.Clamp, crossed bounds are not a failure here: content data may cross them, and the upper one wins.
    static T RaiseThenLower<T>(T val, T min, T max) where T : System.Numerics.INumber<T>
    {
        if (val < min)
            val = min;
        if (val > max)
            val = max;
        return val;
    }

    // Eight times the smallest positive float: the floor of the tolerance near zero.
    const float kApproxFloor = float.Epsilon * 8f;

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> differ by less than a millionth of the larger magnitude (or a few of the smallest floats near zero).</summary>
    public static bool Approx(float a, float b)
    {
        float tolerance = Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), kApproxFloor);
        return Math.Abs(b - a) < tolerance;
    }

    /// <summary>
    /// The game date of a clock reading as "Y{year} M{month}": the months are cut to a whole number
    /// toward zero, year = months / 12 + 1 and month = months % 12 + 1 (so 0 gives "Y1 M1" and 13.9 "Y2 M2").
    /// </summary>
    public static string GetPrettyDateString(float months)
    {
        int m = (int)months;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Y{0} M{1}", m / 12 + 1, m % 12 + 1);
    }

    /// <summary>
    /// Whether a month of the year (1 up to 13) lies in a window. A plain window includes both ends; a
    /// window across the year end (<paramref name="firstMonth"/> above <paramref name="lastMonth"/>)
    /// includes its first month and excludes its last.
    /// </summary>
    public static bool MonthsIsWithinMonthsRange(float months, float firstMonth, float lastMonth)
    {
        if (firstMonth > lastMonth)
            return months >= firstMonth || months < lastMonth;
        return firstMonth <= months && months <= lastMonth;
    }

    /// <summary>The number of line feeds in <paramref name="s"/> plus one (1 for an empty or missing text).</summary>
    public static int GetNumLines(string s)
    {
        if (string.IsNullOrEmpty(s))
            return 1;
        int lines = 1;
        foreach (char c in s)
        {
            if (c == '\n')
                lines++;
        }
        return lines;
    }
}
