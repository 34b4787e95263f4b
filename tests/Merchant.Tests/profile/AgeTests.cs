/*
 * Tests CalculateAge.GetAge without a screen. The helper builds a calculator with a fixed today
 * and an age of 7 in both the field and the label, so an untouched result can be told from a
 * written one. A valid birth date must change field, label and log together, while an invalid one
 * must change neither value and log one error.
 */
using Tallora.Merchant.Profile;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Profile;

public class AgeTests
{
    private static (CalculateAge Calculator, AppLog Log) Calculator(string today, int day, int month, int year)
    {
        var log = new AppLog(null, TextWriter.Null);
        // Parsing with the invariant culture reads the dates alike on every machine.
        var date = DateOnly.Parse(today, System.Globalization.CultureInfo.InvariantCulture);
        var calculator = new CalculateAge(log, () => date) { ageTX = new Label { Text = "Age:7" }, Day = day, Month = month, Year = year, age = 7 };
        return (calculator, log);
    }

    /// <summary>
    /// The first row gives 2024 - 1990 = 34, less one because the birthday is tomorrow: 33. A birth
    /// date ahead of today goes below zero by the same rule: 6/3/2024 gives 0 - 1 = -1.
    /// </summary>
    [Theory]
    [InlineData("2024-03-04", 5, 3, 1990, 33)]
    [InlineData("2024-03-05", 5, 3, 1990, 34)]   // a birthday on today counts as reached
    [InlineData("2023-02-28", 29, 2, 2000, 22)]  // born on 29 February: not yet 23 on 28 February of a common year
    [InlineData("2023-03-01", 29, 2, 2000, 23)]
    [InlineData("2024-02-29", 29, 2, 2000, 24)]
    [InlineData("2024-02-29", 1, 3, 2001, 22)]   // today shifted back 23 years is 28 February 2001
    [InlineData("2024-02-29", 28, 2, 2001, 23)]
    [InlineData("2024-03-05", 6, 3, 2024, -1)]   // a birth date later this year
    [InlineData("2024-03-05", 5, 3, 2030, -6)]
    [InlineData("2024-03-05", 5, 3, 2024, 0)]
    [InlineData("9999-12-31", 1, 1, 1, 9998)]
    public void The_age_is_whole_years_to_today_and_goes_to_the_label_and_the_log(string today, int day, int month, int year, int expected)
    {
        var (calculator, log) = Calculator(today, day, month, year);
        Assert.True(calculator.GetAge());
        Assert.Equal(expected, calculator.age);
        Assert.Equal("Age:" + expected, calculator.ageTX.Text);
        Assert.Equal(new[] { "อายุ: " + expected }, log.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// Years 0 and 10000 lie just outside the range 1 to 9999 that DateOnly holds, and 2023 has no
    /// 29 February.
    /// </summary>
    [Theory]
    [InlineData(31, 4, 1990)]
    [InlineData(29, 2, 2023)]
    [InlineData(0, 1, 2000)]
    [InlineData(1, 13, 2000)]
    [InlineData(1, 0, 2000)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 1, 10000)]
    public void A_birth_date_that_is_no_date_changes_nothing_and_is_logged(int day, int month, int year)
    {
        var (calculator, log) = Calculator("2024-03-05", day, month, year);
        Assert.False(calculator.GetAge());
        Assert.Equal((7, "Age:7"), (calculator.age, calculator.ageTX.Text));
        var line = Assert.Single(log.Lines);
        Assert.Equal(AppLogLevel.Error, line.Level);
    }

    /// <summary>
    /// GetAge does not hold back a repeated result, so keeping the log short is up to its caller.
    /// </summary>
    [Fact]
    public void Each_call_logs_the_age_again()
    {
        var (calculator, log) = Calculator("2024-03-05", 5, 3, 1990);
        calculator.GetAge();
        calculator.GetAge();
        Assert.Equal(new[] { "อายุ: 34", "อายุ: 34" }, log.Lines.Select(l => l.Message));
    }
}
