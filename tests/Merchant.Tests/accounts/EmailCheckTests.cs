using Brindle;

namespace Tallora.Merchant.Tests.Accounts;

public class EmailCheckTests
{
    [Theory]
    [InlineData("ayse@example.com", true)]
    [InlineData("a@b.c", true)]
    [InlineData("@example.com", true)]          // nothing before the at sign
    [InlineData("ayse@.com", true)]             // a dot right after the at sign
    [InlineData("ayse@example..com", true)]     // two dots in a row
    [InlineData("ayse@mail.example.com", true)]
    [InlineData(" ayse@example.com ", true)]    // blanks are not looked at
    [InlineData("ayse@example", false)]         // no dot after the at sign
    [InlineData("ayse@example.", false)]        // a dot as the very last character
    [InlineData("ayse@example.com.", false)]
    [InlineData("ay.se@example", false)]        // a dot before the at sign does not count
    [InlineData("ay@se@example.com", false)]    // two at signs
    [InlineData("ayse@@example.com", false)]
    [InlineData("ayse.example.com", false)]     // no at sign
    [InlineData("", false)]
    public void The_split_based_check(string email, bool valid) =>
        Assert.Equal(valid, Helper.CheckEmailValidation(email));
}
