/*
 * Checks the rule for a usable form key, exactly twenty characters between space and tilde, both
 * on the loaded Security.kFormKey and on Parse, which answers null for a setting that breaks it.
 */
using System.Text;
using Qel;

namespace Vorn.Framework.Tests.Core;

public class SecurityTests
{
    [Fact]
    public void The_form_key_comes_from_the_build_setting_as_twenty_printable_characters()
    {
        Assert.Equal(20, Security.kFormKey.Length);
        Assert.All(Security.kFormKey, c => Assert.InRange(c, ' ', '~'));
    }

    /// <summary>
    /// The row with the newline still holds 10 + 1 + 9 = 20 characters, so only the printable range
    /// can reject it.
    /// </summary>
    [Theory]
    [InlineData("{\"formKey\":\"abcdefghijABCDEFGHIJ\"}", "abcdefghijABCDEFGHIJ")]
    [InlineData("{\"formKey\":\"short\"}", null)]
    [InlineData("{\"formKey\":\"abcdefghijABCDEFGHIJK\"}", null)]
    [InlineData("{\"formKey\":\"abcdefghij\\nBCDEFGHIJ\"}", null)]
    [InlineData("{\"formKey\":20}", null)]
    [InlineData("{\"other\":\"abcdefghijABCDEFGHIJ\"}", null)]
    public void A_malformed_setting_gives_no_key(string json, string expected)
    {
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(json));
        Assert.Equal(expected, Security.Parse(stream));
    }
}
