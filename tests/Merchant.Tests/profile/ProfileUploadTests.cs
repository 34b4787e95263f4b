/*
 * Checks what the profile form sends when it is saved, and when it sends nothing. Most tests load
 * the standard profile through ProfileFixture, change fields, labels or the calendar, then submit
 * and inspect the request the server received. The birthday sent comes from the calendar and the
 * age from the text of the age label, so these tests set the two apart from the visible date
 * boxes. Keyboard order, saving with Enter and a refused upload are covered as well.
 */
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Input;

namespace Tallora.Merchant.Tests.Profile;

public class ProfileUploadTests
{
    [Fact]
    public async Task Submit_posts_the_nine_fields_in_order_with_the_calendar_date_as_the_birthday()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        f.Calendar.SetDate(7, 3, 1990);
        // The boxes now say 01/02/1980 while the calendar stands on 7 March 1990. The upload must
        // carry 7/3/1990, without leading zeros, which shows that the boxes are not its source.
        f.SetField("Card/birthdayDDInput", "01");
        f.SetField("Card/birthdayMMInput", "02");
        f.SetField("Card/birthdayYYInput", "1980");
        f.SetField("Card/storeNameInput", "Çay & Kahve");

        // Turkey chosen in the list, by typing its first letters.
        f.App.Driver.Type("Card/countryInput", "tur");
        f.App.Driver.Press(Key.Enter);
        Assert.Equal("Turkey", f.Text("Card/countryInput"));

        var request = f.Submit();
        // Fields are compared as name and value pairs in the order they were posted, so reordering
        // the form's fields fails here too.
        Assert.Equal(new[]
        {
            "user=ann", "userName=Ann", "lastName=Lee", "BirthDay=7/3/1990", "nationalID=10000000146", "age=36",
            "country=Turkey", "phoneNumber=555-0100", "storeName=Çay & Kahve",
        }, request.Fields.Select(p => p.Key + "=" + p.Value));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public async Task Tab_walks_the_fields_in_reading_order_and_Enter_saves()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        f.App.Driver.Click("Card/userNameInput");
        var order = new List<string>();
        // There are 13 stops; the name is noted before each Tab, so the fourteenth entry shows the
        // walk coming round to the first field.
        for (int i = 0; i < 14; i++)
        {
            order.Add(((Tallora.Toolkit.Scene.Component)f.App.Host.Root.Input.Selected!).Element.Name);
            f.App.Driver.Press(Key.Tab);
        }
        // The merchant's column, the store's, the buttons, then round by the way back at the top.
        Assert.Equal(new[]
        {
            "userNameInput", "lastNameInput", "nationalIDInput", "CalendarButton", "birthdayDDInput", "birthdayMMInput",
            "birthdayYYInput", "countryInput", "phoneNumberInput", "storeNameInput", "SubmitButton", "LoadButton", "Back",
            "userNameInput",
        }, order);

        // With nothing focused, Enter sends nothing.
        f.App.Host.Root.Input.Select(null);
        f.App.Driver.Press(Key.Enter);
        // Gives a wrongly started upload some steps to go out before the server's list is checked.
        f.App.Driver.Step(5);
        Assert.Empty(f.Server.RequestsTo("Tallora/userdata.php"));

        f.App.Driver.Click("Card/storeNameInput");
        f.App.Driver.TypeText(" Evi");
        f.App.Driver.Press(Key.Enter);
        f.App.WaitFor(() => f.Log.Contains("Form upload complete!"), "the upload");
        // The typed text lands after the loaded "Ann's Tea", and Single shows that one press of
        // Enter made one upload.
        Assert.Equal("Ann's Tea Evi", f.Server.RequestsTo("Tallora/userdata.php").Single().Field("storeName"));
    }

    [Theory]
    [InlineData("Age:34", "34")]
    [InlineData("Age: 34 ", "34")]
    [InlineData("Age:-1", "-1")]
    [InlineData("Age:34:old", "34")]
    public async Task The_age_sent_is_the_whole_number_after_the_colon(string label, string sent)
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        // Held: with the birthday label cleared, the age step leaves the label as set here.
        f.Widget<Tallora.Toolkit.Widgets.Label>("Card/BD_TX").Text = "Birth Day:";
        f.Widget<Tallora.Toolkit.Widgets.Label>("Card/ageTX").Text = label;
        // The number is the part between the first colon and the next, with spaces around it
        // ignored: "Age:34:old" gives 34, and "Age:-1" keeps its sign.
        Assert.Equal(sent, f.Submit().Field("age"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("34")]
    [InlineData("Age:")]
    [InlineData("Age:thirty")]
    public async Task Without_a_whole_number_after_a_colon_in_the_age_label_nothing_is_sent(string label)
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        f.Widget<Tallora.Toolkit.Widgets.Label>("Card/BD_TX").Text = "Birth Day:";
        f.Widget<Tallora.Toolkit.Widgets.Label>("Card/ageTX").Text = label;
        // Counted just before the click, so that exactly one new error is attributed to the
        // refused save.
        int errors = f.Errors.Count;
        // Clicked directly, because the fixture's Submit hands back the request that was sent and
        // here there must be none.
        f.App.Driver.Click("Card/SubmitButton");
        f.App.Driver.Step(5);
        Assert.Empty(f.Server.RequestsTo("Tallora/userdata.php"));
        Assert.Equal(errors + 1, f.Errors.Count);
    }

    [Fact]
    public async Task A_failed_upload_logs_the_transport_error_alone_and_keeps_the_form()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.Server.Reply("Tallora/userdata.php", "broken", 500);
        f.OpenAndLoad();
        f.SetField("Card/userNameInput", "Kept");
        f.Submit(outcome: "HTTP/1.1 500 Internal Server Error");

        var line = f.App.Log.Lines.Last();
        // The status line stands alone, without the "Error: " that a failed load puts before it.
        Assert.Equal((AppLogLevel.Error, "HTTP/1.1 500 Internal Server Error"), (line.Level, line.Message));
        Assert.DoesNotContain("Form upload complete!", f.Log);
        Assert.Equal("Kept", f.Text("Card/userNameInput"));
    }

    [Fact]
    public async Task Jumping_to_today_leaves_the_birthday_label_and_the_age_but_the_next_upload_sends_today()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        f.App.Driver.Click("Card/CalendarButton");
        f.App.Driver.Click("CalendarPanel/Card/Calendar/Today");

        Assert.Equal("Birth Day:05/03/1990", f.Text("Card/BD_TX"));
        Assert.Equal("Age:36", f.Text("Card/ageTX"));
        // The Today button moves the calendar but not the labels. The upload reads the calendar,
        // so it sends 23/12/2026 while the label still shows 05/03/1990.
        Assert.Equal("23/12/2026", f.Submit().Field("BirthDay"));
    }
}
