/*
 * Checks two calendar helpers that work on a clock counted in months as a float. One turns a
 * reading into a year and month label, the other tells whether a reading lies in a window of
 * months.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class CalendarTests
{
    /// <summary>
    /// Fractions are dropped and both numbers start at 1: 143.5 gives 143 whole months, 11 years
    /// and 11 months, so Y12 M12.
    /// </summary>
    [Theory]
    [InlineData(0f, "Y1 M1")]
    [InlineData(0.99f, "Y1 M1")]
    [InlineData(-0.5f, "Y1 M1")]
    [InlineData(1f, "Y1 M2")]
    [InlineData(11.9f, "Y1 M12")]
    [InlineData(12f, "Y2 M1")]
    [InlineData(13.9f, "Y2 M2")]
    [InlineData(24f, "Y3 M1")]
    [InlineData(143.5f, "Y12 M12")]
    public void GetPrettyDateString_names_year_and_month_of_a_clock_reading(float months, string expected)
    {
        Assert.Equal(expected, Utils.GetPrettyDateString(months));
    }

    /// <summary>
    /// A first month greater than the last marks a window across the year end. For 11 to 2, 12.9
    /// and 1.5 are inside, while 2 and 10.99 are outside.
    /// </summary>
    [Theory]
    // a plain window includes both ends
    [InlineData(3f, 3f, 6f, true)]
    [InlineData(6f, 3f, 6f, true)]
    [InlineData(6.01f, 3f, 6f, false)]
    [InlineData(2.99f, 3f, 6f, false)]
    [InlineData(13f, 1f, 13f, true)]
    [InlineData(5f, 5f, 5f, true)]
    // a window across the year end includes its first month and excludes its last
    [InlineData(11f, 11f, 2f, true)]
    [InlineData(12.9f, 11f, 2f, true)]
    [InlineData(1f, 11f, 2f, true)]
    [InlineData(1.5f, 11f, 2f, true)]
    [InlineData(2f, 11f, 2f, false)]
    [InlineData(10.99f, 11f, 2f, false)]
    [InlineData(6f, 11f, 2f, false)]
    public void MonthsIsWithinMonthsRange_over_plain_and_year_end_windows(float months, float first, float last, bool expected)
    {
        Assert.Equal(expected, Utils.MonthsIsWithinMonthsRange(months, first, last));
    }
}
