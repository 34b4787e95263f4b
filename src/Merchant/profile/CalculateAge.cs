using System.Globalization;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Profile;

/// <summary>
/// The age calculator: turns the birth date in <see cref="Day"/>, <see cref="Month"/> and
/// <see cref="Year"/> into an age in whole years as of today's local date, and shows it in the age label.
/// </summary>
public sealed class CalculateAge(IAppLog log, Func<DateOnly> today) : Component
{
    /// <summary>Birth year, set by the profile form.</summary>
    public int Year;
    /// <summary>Birth month, 1 to 12, set by the profile form.</summary>
    public int Month;
    /// <summary>Birth day of month, set by the profile form.</summary>
    public int Day;
    /// <summary>The last computed age in whole years.</summary>
    public int age;
    /// <summary>The age label; receives "Age:" + age.</summary>
    public Label ageTX = null!;

    /// <summary>
    /// Computes the age from the birth date, keeps it in <see cref="age"/>, logs it and writes
    /// "Age:" + age into the age label. A birth date that is no date (day 31 in April, month 13,
    /// year 0…) changes nothing: the failure is logged and false returned.
    /// </summary>
    public bool GetAge()
    {
        if (Year is < 1 or > 9999 || Month is < 1 or > 12 || Day < 1 || Day > DateTime.DaysInMonth(Year, Month))
        {
            log.Error(string.Create(CultureInfo.InvariantCulture, $"Not a date: day {Day}, month {Month}, year {Year}."));
            return false;
        }
        age = CalculateAgeFromBirthDate(new DateOnly(Year, Month, Day));
        var text = age.ToString(CultureInfo.InvariantCulture);
        log.Information("อายุ: " + text);
        ageTX.Text = "Age:" + text;
        return true;
    }

    // Whole years from the birth date to today. Today shifted back by the years between lands on
    // 28 February when today is 29 February and that year has none; a birthday on today counts.
    // A birth date after today gives a negative age, as the difference of the dates has it.
    private int CalculateAgeFromBirthDate(DateOnly birthDate)
    {
        var now = today();
        int years = now.Year - birthDate.Year;
        var shifted = now.AddYears(-years);
        return birthDate > shifted ? years - 1 : years;
    }
}
