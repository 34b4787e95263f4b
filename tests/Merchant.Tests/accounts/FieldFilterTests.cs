/*
 * Types into the text fields of the Login screen's two cards and compares what remains in the
 * field with what DatabaseInteractor stored. LoginSession opens the screen and does the typing,
 * and Stored maps a field's name to the member holding its value. Both sides are checked because a
 * filter could correct the visible text and still leave the raw input in the stored value.
 */
using Brindle;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Accounts;

[Collection(LoginScreenState.Name)]
public class FieldFilterTests
{
    /// <summary>
    /// Luser is static while the other values belong to the controller instance. An unknown field
    /// name throws, so a misspelt data row fails instead of comparing nothing.
    /// </summary>
    private static string Stored(DatabaseInteractor c, string field) => field switch
    {
        "LuserText" => DatabaseInteractor.Luser,
        "LpasswordText" => c.Lpassword,
        "RuserText" => c.Ruser,
        "RemailText" => c.Remail,
        "RpasswordText" => c.Rpassword,
        "RrePassText" => c.RrePass,
        _ => throw new ArgumentException(field),
    };

    /// <summary>
    /// The hyphenated row shows the order of the steps: filtering leaves 15 letters and the limit
    /// of 14 then drops the "o". Cutting first would keep "a-b-c-d-e-f-g-" and end as "abcdefg".
    /// </summary>
    [Theory]
    // The registration user name takes letters and digits only; the login user name keeps blank and hyphen.
    [InlineData("RuserText", "Ali-Can 7", "AliCan7")]
    [InlineData("LuserText", "Ali-Can 7", "Ali-Can 7")]
    [InlineData("RuserText", "Ayşe Öz-1!", "Ayez1")]
    [InlineData("LuserText", "Ayşe Öz-1!", "Aye z-1")]
    [InlineData("LpasswordText", "p@ss w-rd_9", "pss w-rd9")]
    [InlineData("RpasswordText", "p@ss w-rd_9", "pss w-rd9")]
    [InlineData("RrePassText", "p@ss w-rd_9", "pss w-rd9")]
    [InlineData("RemailText", "Ayşe+tag @örnek.com", "Ayşe+tag @örnek.com")]
    // Limits: 14 for user names, 30 for passwords, 50 for the e-mail.
    [InlineData("RuserText", "abcdefghijklmnopqrst", "abcdefghijklmn")]
    [InlineData("RuserText", "a-b-c-d-e-f-g-h-i-j-k-l-m-n-o", "abcdefghijklmn")]   // filtered first, then cut
    [InlineData("LuserText", "abcdefg hijklmnopqrst", "abcdefg hijklm")]
    [InlineData("LpasswordText", "0123456789-0123456789-0123456789", "0123456789-0123456789-01234567")]
    [InlineData("RrePassText", "0123456789 0123456789 0123456789", "0123456789 0123456789 01234567")]
    [InlineData("RemailText", "a123456789b123456789c123456789d123456789e123456789f12345", "a123456789b123456789c123456789d123456789e123456789")]
    public async Task A_field_keeps_its_allowed_characters_up_to_its_limit_and_stores_them(string field, string typed, string kept)
    {
        await using var s = await LoginSession.StartAsync();
        // The field's first letter selects its card, and the registration card has to be brought
        // up before its fields can be typed into.
        string card = field.StartsWith('L') ? "LoginCard" : "RegisterCard";
        if (card == "RegisterCard") s.ToRegister();

        s.Type(card + "/" + field, typed);

        Assert.Equal(kept, s.Driver.Find(card + "/" + field).Require<TextField>().Text);
        Assert.Equal(kept, Stored(s.Controller, field));
    }

    [Fact]
    public async Task Typing_past_the_limit_later_is_cut_by_the_field_itself()
    {
        await using var s = await LoginSession.StartAsync();
        s.Type("LoginCard/LuserText", "abcdefghij");
        // Goes on in the field that still has the focus: 10 characters plus 7 make 17, of which
        // the last three are dropped.
        s.Driver.TypeText("klmnopq");

        Assert.Equal("abcdefghijklmn", s.Driver.TextOf("LoginCard/LuserText"));
        Assert.Equal("abcdefghijklmn", DatabaseInteractor.Luser);
    }
}
