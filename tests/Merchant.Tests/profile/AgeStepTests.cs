/*
 * Checks how the profile screen turns the birthday label into an age while frames run. The tests
 * open the screen through ProfileFixture, write a label directly, step the driver and read the age
 * text or the log. The fixture sets today to 23 December 2026, and the expected ages follow from
 * that until a test moves the clock.
 */
using Tallora.Merchant.Profile;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Profile;

public class AgeStepTests
{
    /// <summary>
    /// By 23/12/2026 a birthday on 5/3 has passed, so 2026 - 1990 = 36; one on 24/12 is a day away,
    /// so 35. Text before the first colon, after a second colon or after a third slash does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("Birth Day:", "", 0, 0, 0)]
    [InlineData("Birth Day:5/3/1990", "Age:36", 5, 3, 1990)]
    [InlineData("Birth Day:05/03/1990:later", "Age:36", 5, 3, 1990)]
    [InlineData("Birth Day: 5/3/1990/x", "Age:36", 5, 3, 1990)]
    [InlineData("Birthday on:24/12/1990", "Age:35", 24, 12, 1990)]
    public async Task The_age_follows_the_birthday_label(string birthday, string age, int day, int month, int year)
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        f.Widget<Label>("Card/BD_TX").Text = birthday;
        f.App.Driver.Step();

        Assert.Equal(age, f.Text("Card/ageTX"));
        var calculator = f.Widget<CalculateAge>("Card/CalculateAge");
        Assert.Equal((day, month, year), (calculator.Day, calculator.Month, calculator.Year));
    }

    /// <summary>
    /// In turn: no year, a day that is no number, no colon, and a day April lacks.
    /// </summary>
    [Theory]
    [InlineData("Birth Day:5/3")]
    [InlineData("Birth Day:a/3/1990")]
    [InlineData("Birth Day 5/3/1990")]
    [InlineData("Birth Day:31/4/1990")]
    public async Task A_birthday_label_without_a_date_is_logged_once_and_the_age_label_keeps_its_text(string birthday)
    {
        await using var f = await ProfileFixture.StartAsync(reply: "none", status: 404);
        f.OpenAndLoad();
        f.Widget<Label>("Card/ageTX").Text = "Age:12";
        // The failed load has logged an error already, so the check works with the difference.
        int errors = f.Errors.Count;
        f.Widget<Label>("Card/BD_TX").Text = birthday;
        f.App.Driver.Step(600);

        Assert.Equal("Age:12", f.Text("Card/ageTX"));
        Assert.Equal(errors + 1, f.Errors.Count);
    }

    [Fact]
    public async Task An_open_profile_screen_writes_a_bounded_number_of_log_lines_over_600_frames()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        f.App.Driver.Step(2);
        int afterLoad = f.Log.Count;
        f.App.Driver.Step(600);
        Assert.Equal(afterLoad, f.Log.Count);
        Assert.InRange(afterLoad, 1, 10);
        Assert.Equal(2, f.Log.Count(l => l.StartsWith("อายุ: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_age_is_worked_out_again_when_the_age_label_or_today_changes()
    {
        await using var f = await ProfileFixture.StartAsync();
        f.OpenAndLoad();
        f.App.Driver.Step(2);
        Assert.Equal("Age:36", f.Text("Card/ageTX"));

        // Something else wrote the label: the step puts the age back.
        f.Widget<Label>("Card/ageTX").Text = "Age:99";
        f.App.Driver.Step();
        Assert.Equal("Age:36", f.Text("Card/ageTX"));

        // Midnight before the birthday: the next frame shows the new age, once.
        int lines = f.Log.Count;
        // This is the birthday itself in the fixture's default reply, so 36 becomes 37. Sixty
        // frames with one new line show that the result is not logged per frame.
        f.App.Device.Now = new DateTime(2027, 3, 5, 0, 0, 1);
        f.App.Driver.Step(60);
        Assert.Equal("Age:37", f.Text("Card/ageTX"));
        Assert.Equal(new[] { "อายุ: 37" }, f.Log.Skip(lines));
    }
}
