/*
 * Checks two text helpers against tables of cases. Helper.GetData cuts one value out of a record
 * of bar-separated fields, and Helper.UppercaseFirst normalises the case of a word. The second
 * depends on the current culture, so its test sets one for the call and puts the old one back.
 */
using System.Globalization;
using Brindle;

namespace Tallora.Merchant.Tests.Roster;

public class HelperTextTests
{
    /// <summary>
    /// The key is found as plain text, not as a whole field name: in "XID:5|ID:6" the key "ID:"
    /// first matches inside "XID:", so the result is 5, not 6.
    /// </summary>
    [Theory]
    [InlineData("ID:12|NAME:Aria|GENDER:1", "ID:", "12")]
    [InlineData("ID:12|NAME:Aria|GENDER:1", "NAME:", "Aria")]
    [InlineData("ID:12|NAME:Aria|GENDER:1", "GENDER:", "1")]
    [InlineData("ROLE:Mage|ID:7", "ID:", "7")]
    [InlineData("NAME:|ID:7", "NAME:", "")]
    [InlineData("ID:1|FACTION:Faction 2", "FACTION:", "Faction 2")]
    [InlineData("ID:1|ID:2", "ID:", "1")]
    [InlineData("XID:5|ID:6", "ID:", "5")]
    public void GetData_reads_from_after_the_first_occurrence_of_the_key_to_the_next_bar_or_the_end(string record, string key, string expected) =>
        Assert.Equal(expected, Helper.GetData(record, key));

    [Fact]
    public void GetData_of_a_key_that_does_not_occur_is_null() => Assert.Null(Helper.GetData("ID:12|NAME:Aria", "LEVEL:"));

    [Theory]
    [InlineData("delete", "en-US", "Delete")]
    [InlineData("DELETE", "en-US", "Delete")]
    [InlineData("dElEtE", "en-US", "Delete")]
    [InlineData("Delete ", "en-US", "Delete ")]
    [InlineData("bRaM", "en-US", "Bram")]
    [InlineData("x", "en-US", "X")]
    [InlineData("", "en-US", "")]
    [InlineData(null, "en-US", "")]
    [InlineData("ilker", "en-US", "Ilker")]
    [InlineData("ilker", "tr-TR", "İlker")]
    [InlineData("IRMAK", "tr-TR", "Irmak")]
    [InlineData("DELETE", "tr-TR", "Delete")]
    public void UppercaseFirst_lowers_everything_then_raises_the_first_letter_by_the_current_culture(string? text, string culture,
        string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, Helper.UppercaseFirst(text));
        }
        finally
        {
            // Restored even when the assertion throws; otherwise the case's culture could reach
            // code that runs afterwards.
            CultureInfo.CurrentCulture = before;
        }
    }
}
