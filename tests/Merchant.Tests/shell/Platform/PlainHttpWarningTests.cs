/*
 * Checks when the app warns that passwords would travel over plain http. For turns a set of
 * addresses into one warning text or null, and LogFor writes such a warning as a single error
 * line. Both loopback and https addresses count as harmless, as does an address that is not set.
 */
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Shell.Platform;

public class PlainHttpWarningTests
{
    // 192.0.2.0/24 is reserved for documentation: an address of another computer that no test ever reaches.
    [Theory]
    [InlineData("loopback by number", "http://127.0.0.1:5000/", null)]
    [InlineData("loopback by name", "http://localhost:5000/", null)]
    [InlineData("loopback IPv6", "http://[::1]:5000/", null)]
    [InlineData("https elsewhere", "https://192.0.2.10/", null)]
    [InlineData("plain http elsewhere", "http://192.0.2.10/", "Store:BaseAddress (http://192.0.2.10/)")]
    public void Only_plain_http_to_another_computer_is_warned_about(string @case, string address, string? named)
    {
        // The second address is https and the third is unset, so only the address under test can
        // cause a warning.
        var addresses = new StoreAddresses(new Uri(address), new Uri("https://192.0.2.11/"), null);

        var warning = PlainHttpWarning.For(addresses);

        if (named is null) Assert.True(warning is null, @case);
        else Assert.Equal($"Warning: plain http to another computer for {named}; passwords and session cookies cross the network unencrypted. Use an https address.", warning);
    }

    [Fact]
    public void Several_such_addresses_make_one_error_line_naming_each_setting()
    {
        using var log = new AppLog(null, TextWriter.Null);
        var addresses = new StoreAddresses(new Uri("http://192.0.2.10/"), new Uri("http://192.0.2.11/"), new Uri("http://127.0.0.1:5000/"));

        PlainHttpWarning.LogFor(addresses, log);
        // With the base address on https, the character service unset and the last one on
        // loopback, this call must add no line.
        PlainHttpWarning.LogFor(addresses with { BaseAddress = new Uri("https://192.0.2.10/"), CharacterServiceAddress = null }, log);

        var line = Assert.Single(log.Lines);
        Assert.Equal(AppLogLevel.Error, line.Level);
        // The semicolon ends the list, so nothing follows the second setting.
        Assert.Contains("Store:BaseAddress (http://192.0.2.10/), Store:CharacterServiceAddress (http://192.0.2.11/);", line.Message);
        Assert.DoesNotContain("ProductDeletion", line.Message);
    }
}
