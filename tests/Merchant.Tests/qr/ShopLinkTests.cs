/*
 * Checks the shop link built from a user name and a product name, character by character, against
 * a fixed base address.
 */
using Tallora.Merchant.Qr;
using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Qr;

public class ShopLinkTests
{
    private static readonly StorePaths Paths = new(new StoreAddresses(new Uri("http://127.0.0.1:5080/"), null, null));

    [Theory]
    [InlineData("ayse", "Tea", "ayse_Items&product_name=Tea")]
    [InlineData("", "Tea", "_Items&product_name=Tea")]
    [InlineData("ayse", "Çay & Simit", "ayse_Items&product_name=%C3%87ay%20%26%20Simit")]
    [InlineData("ayşe", "ชา", "ay%C5%9Fe_Items&product_name=%E0%B8%8A%E0%B8%B2")]
    [InlineData("a-b.c_d~e", "AZaz09-._~", "a-b.c_d~e_Items&product_name=AZaz09-._~")]
    [InlineData("x", "#1/2+3?=%", "x_Items&product_name=%231%2F2%2B3%3F%3D%25")]
    [InlineData("x", "", "x_Items&product_name=")]
    public void Both_names_are_percent_encoded_utf_8_keeping_only_letters_digits_and_four_marks(string user, string product, string tail)
    {
        var link = ShopLink.For(Paths, user, product);
        // The "&" between the parameters stays as it is, while one inside a product name becomes
        // %26, so the name cannot end its parameter early. An empty user still gives "_Items".
        Assert.Equal("http://127.0.0.1:5080/Tallora/shop.html?table_name=" + tail, link);
        Assert.All(link, c => Assert.True(c < 128));
    }
}
