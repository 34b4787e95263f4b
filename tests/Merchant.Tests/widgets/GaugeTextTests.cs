using Tallora.Merchant.Widgets;

namespace Tallora.Merchant.Tests.Widgets;

public class GaugeTextTests
{
    [Theory]
    [InlineData(33.333336f, "en-US", "33.33334")]
    [InlineData(25f, "en-US", "25")]
    [InlineData(12.5f, "en-US", "12.5")]
    [InlineData(12.5f, "de-DE", "12,5")]
    [InlineData(0.1f, "en-US", "0.1")]
    [InlineData(-2f, "en-US", "-2")]
    public void The_text_form_has_seven_significant_digits_and_the_culture_s_separator(float value, string culture, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, GaugeText.Number(value));
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(12.5f, 12f)]
    [InlineData(37.5f, 38f)]
    [InlineData(2.4f, 2f)]
    public void Rounding_takes_halves_to_the_even_neighbour(float value, float expected) =>
        Assert.Equal(expected, GaugeText.Round(value));

    [Theory]
    [InlineData(91.6f, 91f)]
    [InlineData(-1.7f, -1f)]
    [InlineData(99.999f, 99f)]
    public void Truncation_goes_toward_zero(float value, float expected) => Assert.Equal(expected, GaugeText.Truncate(value));
}
