/*
 * Pins which addresses AccountEmailRule.IsValid accepts, one row for each case.
 */
using Tallora.Merchant.Accounts.AccountWindows;

namespace Tallora.Merchant.Tests.Accounts.AccountWindows;

public class AccountEmailRuleTests
{
    /// <summary>
    /// The last label's length decides several rows: "io", "uk" and "com" pass, "c" and "info" do
    /// not. The rows ending in a space or a line feed catch a pattern that matches only part of the
    /// text.
    /// </summary>
    [Theory]
    [InlineData("ayse@example.com", true)]
    [InlineData("a.b-c_d@mail-host.co.uk", true)]
    [InlineData("x@y.io", true)]
    [InlineData("ayşe@örnek.com", true)]
    [InlineData("", false)]
    [InlineData("ayse", false)]
    [InlineData("@example.com", false)]
    [InlineData("ayse@example", false)]
    [InlineData("ayse@example.c", false)]
    [InlineData("ayse@example.info", false)]
    [InlineData("ayse@@example.com", false)]
    [InlineData("ayse@ex.ample@com.tr", false)]
    [InlineData("ayse example@x.com", false)]
    [InlineData("ayse@example.com ", false)]
    [InlineData("ayse@example.com\n", false)]
    [InlineData("ayse@.com", false)]
    public void The_address_must_match_over_the_whole_text(string email, bool valid) =>
        Assert.Equal(valid, AccountEmailRule.IsValid(email));
}
