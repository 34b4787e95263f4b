/*
 * Checks how RegistrySettings.From turns configuration keys into the registry endpoint, host
 * header, namespace and proxy, and how RegistryHttp.ProxyUri joins an address with a port. The
 * settings tests go through Read, which builds a fresh in-memory configuration for each call. An
 * unusable value does not throw: it is reported in Problems, and the tests look for it there.
 */
using Microsoft.Extensions.Configuration;
using Tallora.Merchant.Identity;

namespace Tallora.Merchant.Tests.Identity;

public class RegistrySettingsTests
{
    /// <summary>
    /// A key left out of the call is absent from the configuration, not empty, so Read() with no
    /// arguments shows the pure defaults.
    /// </summary>
    private static RegistrySettings Read(params (string Key, string Value)[] values) => RegistrySettings.From(
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build());

    [Fact]
    public void Nothing_configured_means_the_published_service_without_a_proxy()
    {
        var settings = Read();

        Assert.Equal(new Uri("https://tckimlik.nvi.gov.tr/Service/KPSPublic.asmx"), settings.ServiceUrl);
        Assert.Equal("tckimlik.nvi.gov.tr", settings.Host);
        Assert.Equal("http://tckimlik.nvi.gov.tr/WS", settings.Namespace);
        Assert.Null(settings.ProxyAddress);
        Assert.Equal(50101, settings.ProxyPort);
        Assert.Empty(settings.Problems);
    }

    /// <summary>
    /// 443 is implied by https and is left out of the host, while 8080 on http and 8443 on https
    /// have to stay.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/Service/KPSPublic.asmx", "127.0.0.1:8080")]
    [InlineData("https://registry.example.test/Service/KPSPublic.asmx", "registry.example.test")]
    [InlineData("https://registry.example.test:8443/x", "registry.example.test:8443")]
    public void The_host_header_defaults_to_the_endpoints_host_with_a_port_that_is_not_the_default(string url, string host) =>
        Assert.Equal(host, Read((RegistrySettings.ServiceUrlKey, url)).Host);

    [Theory]
    [InlineData(RegistrySettings.ServiceUrlKey, "ftp://registry.example.test/")]
    [InlineData(RegistrySettings.ServiceUrlKey, "not an address")]
    [InlineData(RegistrySettings.ProxyPortKey, "70000")]
    [InlineData(RegistrySettings.ProxyPortKey, "eighty")]
    public void An_unusable_value_is_a_problem_that_names_its_setting(string key, string value)
    {
        var settings = Read((key, value));

        // Assert.Single returns the only problem, so this checks both that there is exactly one
        // and that its text contains the key.
        Assert.Contains(key, Assert.Single(settings.Problems));
        // A bad address leaves null instead of falling back to the published one, while a bad port
        // falls back to 50101. 70000 is a number but lies above 65535, the highest port.
        if (key == RegistrySettings.ServiceUrlKey) Assert.Null(settings.ServiceUrl);
        else Assert.Equal(50101, settings.ProxyPort);
    }

    /// <summary>
    /// The port setting wins over a port inside the address: 8080 gives way to 3128 in the last
    /// case. A bare host gets the http scheme.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", 3128, "http://127.0.0.1:3128/")]
    [InlineData("proxy.example.test", 50101, "http://proxy.example.test:50101/")]
    [InlineData("http://proxy.example.test:8080", 3128, "http://proxy.example.test:3128/")]
    public void The_proxy_address_takes_the_port_setting(string address, int port, string expected) =>
        Assert.Equal(new Uri(expected), RegistryHttp.ProxyUri(address, port));
}
