/*
 * Loads a stored profile into the profile screen and checks the form, calendar, log and request
 * that result. ProfileFixture supplies the app together with a server whose reply, status and
 * signed-in user each test can choose; OpenAndLoad then brings up the screen and runs the load.
 * The reply is one line of fields separated by bars, read from left to right, so a reply that
 * breaks off leaves the earlier fields filled. The last test uses AppHarness directly, because it
 * needs an address where no server answers.
 */
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.TestSupport;

namespace Tallora.Merchant.Tests.Profile;

public class ProfileLoadTests
{
    [Fact]
    public async Task A_full_reply_fills_the_form_and_the_age_is_computed_from_the_date_not_taken_from_the_reply()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();

        Assert.Equal("Ann", f.Text("Card/userNameInput"));
        Assert.Equal("Lee", f.Text("Card/lastNameInput"));
        Assert.Equal("10000000146", f.Text("Card/nationalIDInput"));
        Assert.Equal(("05", "03", "1990"), (f.Text("Card/birthdayDDInput"), f.Text("Card/birthdayMMInput"), f.Text("Card/birthdayYYInput")));
        // The reply's 05/03/1990 is read day first, giving 5 March and not 3 May; the three boxes,
        // the calendar and the label must all agree on that.
        Assert.Equal(new DateOnly(1990, 3, 5), f.Calendar.CurrentDate);
        Assert.Equal("March 1990", f.Text("CalendarPanel/Card/Calendar/Title"));
        Assert.Equal("Birth Day:05/03/1990", f.Text("Card/BD_TX"));
        Assert.Equal("Turkey", f.Text("Card/countryInput"));
        // The list's value is 0 while its text reads Turkey, and a form that got no country shows
        // Afghanistan, so the text shown does not tell which value is selected.
        Assert.Equal(0, f.Country.Value);
        Assert.Equal("555-0100", f.Text("Card/phoneNumberInput"));
        Assert.Equal("Ann's Tea", f.Text("Card/storeNameInput"));
        // On 23 December 2026 someone born on 5 March 1990 is 36, whatever the reply's 34 says.
        f.App.Driver.Step();
        Assert.Equal("Age:36", f.Text("Card/ageTX"));
        Assert.Equal("ann", f.Text("user"));

        // The whole log is compared in order, so one added, dropped or moved line fails here. The
        // age line is expected twice, once before the country line and once after it.
        Assert.Equal(new[] { "ann", ProfileFixture.Reply, "05/03/1990", "อายุ: 36", ">>>>>>>>>>>>>>Turkey", "อายุ: 36" }, f.Log);
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData("a&b c", "?user=a%26b%20c")]
    [InlineData("ayşe", "?user=ay%C5%9Fe")]
    [InlineData("x=1?#", "?user=x%3D1%3F%23")]
    public async Task The_stored_user_name_travels_percent_encoded_in_the_query(string user, string query)
    {
        await using var f = await ProfileFixture.StartAsync(user: user);
        f.OpenAndLoad();
        // Assert.Single also proves that opening the screen asks for the profile once, not twice.
        var request = Assert.Single(f.Server.RequestsTo("Tallora/loaduserdata.php"));
        Assert.Equal(query, request.Query);
        // The first log line holds the name as stored; the percent-encoding appears in the query
        // only.
        Assert.Equal(user, f.Log[0]);
    }

    // Each reply runs out at another point; what comes before it is filled, nothing after it.
    [Theory]
    [InlineData("ann", "", "", "", "Birth Day:", "Afghanistan")]
    [InlineData("ann|Ann|Lee", "Ann", "Lee", "", "Birth Day:", "Afghanistan")]
    [InlineData("ann|Ann|Lee|10000000146|05/03", "Ann", "Lee", "", "Birth Day:", "Afghanistan")]
    [InlineData("ann|Ann|Lee|10000000146|05/x3/1990|34|Turkey|1|S", "Ann", "Lee", "05", "Birth Day:", "Afghanistan")]
    [InlineData("ann|Ann|Lee|10000000146|31/04/1990|34|Turkey|1|S", "Ann", "Lee", "31", "Birth Day:", "Afghanistan")]
    [InlineData("ann|Ann|Lee|10000000146|05/03/1990|34", "Ann", "Lee", "05", "Birth Day:05/03/1990", "Afghanistan")]
    [InlineData("ann|Ann|Lee|10000000146|05/03/1990|34|Turkey|555", "Ann", "Lee", "05", "Birth Day:05/03/1990", "Turkey")]
    public async Task A_short_or_unreadable_reply_stops_at_the_first_failing_point_and_keeps_what_was_set(
        string reply, string first, string last, string day, string birthday, string country)
    {
        await using var f = await ProfileFixture.StartAsync(reply, user: "seller");
        f.OpenAndLoad();

        // The same comparison as the next one, made first so that a failure prints the log and
        // shows how far the reply was read.
        Assert.True(first == f.Text("Card/userNameInput"), string.Join(" | ", f.Log));
        Assert.Equal(first, f.Text("Card/userNameInput"));
        Assert.Equal(last, f.Text("Card/lastNameInput"));
        // The date is split before it is checked. 05/03 has no third part, so the day box stays
        // empty, while 05/x3/1990 and 31/04/1990 do split and leave 05 and 31 in the box, although
        // neither is a date.
        Assert.Equal(day, f.Text("Card/birthdayDDInput"));
        Assert.Equal(birthday, f.Text("Card/BD_TX"));
        Assert.Equal(country, f.Text("Card/countryInput"));
        Assert.Equal("", f.Text("Card/storeNameInput"));
        // One error for the whole reply: reading ends at the first failure and does not report
        // each field that is missing after it.
        Assert.Single(f.Errors);
        Assert.StartsWith("Error: ", f.Errors[0]);
        // A bare label means no date was accepted, so the calendar must still stand on the
        // device's current day.
        if (birthday == "Birth Day:") Assert.Equal(DateOnly.FromDateTime(f.App.Device.Now), f.Calendar.CurrentDate);
    }

    [Fact]
    public async Task A_failed_load_is_logged_and_leaves_the_form_as_it_was()
    {
        await using var f = await ProfileFixture.StartAsync(reply: "No profile saved for this user yet.", status: 404);
        f.OpenAndLoad();
        // Typed between the two failed loads, so the second one would be caught if it cleared or
        // overwrote the form.
        f.SetField("Card/userNameInput", "Typed");
        f.Reload();

        // One line comes from the load on opening and one from the reload.
        Assert.Equal(new[] { "Error: HTTP/1.1 404 Not Found", "Error: HTTP/1.1 404 Not Found" }, f.Errors);
        Assert.Equal("Typed", f.Text("Card/userNameInput"));
        Assert.Equal("Birth Day:", f.Text("Card/BD_TX"));
        Assert.Equal("", f.Text("Card/ageTX"));
    }

    [Fact]
    public async Task With_no_server_the_load_logs_the_connection_error()
    {
        var closed = FreePort.ClosedAddress();
        using var app = new AppHarness(closed);
        app.Settings.Set(SettingKeys.Username, "ann");
        app.Open(Ui.ScreenNames.Profile);
        // The connection fails some time after the screen opens, so the log is polled before it is
        // read.
        app.WaitFor(() => app.Log.Lines.Any(l => l.Level == AppLogLevel.Error), "the failure");
        // Single throws on a second error line, so the failure must be logged exactly once.
        var error = app.Log.Lines.Single(l => l.Level == AppLogLevel.Error).Message;
        Assert.StartsWith("Error: ", error);
        Assert.Contains(closed.Host + ":" + closed.Port, error);
    }
}
