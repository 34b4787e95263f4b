using System.Text;
using Tallora.Merchant.Qr;

namespace Tallora.Merchant.Tests.Qr;

public class QrGeneratorTests
{
    [Fact]
    public void A_version_1_symbol_is_580_pixels_and_every_module_is_a_20_pixel_square_row_0_at_the_top()
    {
        var modules = QRGenerator.Encode("HELLO", ErrorCorrectionLevel.L);
        Assert.Equal(29, modules.GetLength(0));
        var dark = new QrColor(0.2f, 0.4f, 0.6f, 0.5f);
        var light = new QrColor(1f, 0.9f, 0.8f, 0.25f);
        var image = QRGenerator.EncodeString("HELLO", dark, light);

        Assert.Equal((580, 580), (image.Width, image.Height));
        Assert.Equal(580 * 580 * 4, image.Pixels.Length);
        var darkBytes = new Tallora.Toolkit.Geometry.Color(51, 102, 153, 128);
        var lightBytes = new Tallora.Toolkit.Geometry.Color(255, 230, 204, 64);
        for (int r = 0; r < 29; r++)
            for (int c = 0; c < 29; c++)
            {
                var expected = modules[r, c] ? darkBytes : lightBytes;
                // Each module's corners and centre: x from 20c, y from 20r counted from the top.
                foreach (var (dx, dy) in new[] { (0, 0), (19, 0), (0, 19), (19, 19), (10, 10) })
                    Assert.Equal(expected, image.GetPixel(20 * c + dx, 20 * r + dy));
            }
        // The quiet zone is four light modules; the finder's corner follows it, top-left and top-right.
        Assert.Equal(lightBytes, image.GetPixel(79, 79));
        Assert.Equal(darkBytes, image.GetPixel(80, 80));
        Assert.Equal(darkBytes, image.GetPixel(580 - 81, 80));
        // No finder at the bottom right: the image is not upside down.
        Assert.True(modules[4, 24] && modules[24, 4]);
        Assert.False(modules[24, 24] && modules[23, 23] && modules[22, 22] && modules[21, 21] && modules[20, 20]);
        var plain = QRGenerator.EncodeString("HELLO");
        Assert.Equal("HELLO", QrDecoding.Decode(plain.Pixels, plain.Width, plain.Height).Text);
    }

    [Theory]
    // Every character has an ISO-8859-1 code: the bytes are ISO-8859-1.
    [InlineData("http://shop/çay-ÿ", "iso-8859-1")]
    [InlineData("tea & cake", "iso-8859-1")]
    // A whole shop link is one byte-mode run, its "://127.0.0.1:5080/" not split off as alphanumeric.
    [InlineData("http://127.0.0.1:5080/Tallora/shop.html?table_name=ayse_Items&product_name=%C3%87ay%20%26%20Simit", "iso-8859-1")]
    // "ş" and Thai have none: UTF-8, without a byte-order mark.
    [InlineData("ayşe", "utf-8")]
    [InlineData("ชาไทย", "utf-8")]
    public void Byte_mode_text_goes_whole_as_iso_8859_1_when_it_can_and_utf_8_without_a_mark_otherwise(string text, string encoding)
    {
        var image = QRGenerator.EncodeString(text);
        var decoded = QrDecoding.Decode(image.Pixels, image.Width, image.Height);

        var expected = encoding == "utf-8" ? new UTF8Encoding(false).GetBytes(text) : Encoding.Latin1.GetBytes(text);
        Assert.Equal(expected, decoded.Bytes);
        Assert.Equal(text, decoded.Text);
    }

    [Theory]
    [InlineData(ErrorCorrectionLevel.L, "L")]
    [InlineData(ErrorCorrectionLevel.M, "M")]
    [InlineData(ErrorCorrectionLevel.Q, "Q")]
    [InlineData(ErrorCorrectionLevel.H, "H")]
    public void The_level_asked_for_is_the_level_encoded(ErrorCorrectionLevel level, string name)
    {
        const string link = "http://127.0.0.1:5080/Tallora/shop.html?table_name=ayse_Items&product_name=Tea";
        var image = QRGenerator.EncodeString(link, QrColor.Black, QrColor.White, level);
        var decoded = QrDecoding.Decode(image.Pixels, image.Width, image.Height);
        Assert.Equal(name, decoded.Level);
        Assert.Equal(link, decoded.Text);
    }

    [Fact]
    public void The_largest_symbol_holds_2953_bytes_at_level_L_and_one_more_is_refused()
    {
        Assert.Equal(177 + 8, QRGenerator.Encode(new string('a', 2953), ErrorCorrectionLevel.L).GetLength(0));
        Assert.Throws<QrTooLongException>(() => QRGenerator.Encode(new string('a', 2954), ErrorCorrectionLevel.L));
        Assert.Throws<QrTooLongException>(() => QRGenerator.Encode(new string('a', 1300), ErrorCorrectionLevel.H));
    }

    [Theory]
    // Symbols with finder-like runs in their data, which a camera-style finder search misses.
    [InlineData(30163)]
    [InlineData(30200)]
    [InlineData(30218)]
    [InlineData(30001)]
    public void A_full_length_version_5_link_reads_back_whole(int port)
    {
        var link = $"http://127.0.0.1:{port}/Tallora/shop.html?table_name=ayse_Items&product_name=%C3%87ay%20%26%20Simit";
        var image = QRGenerator.EncodeString(link);
        Assert.Equal(900, image.Width);
        Assert.Equal(link, QrDecoding.Decode(image.Pixels, image.Width, image.Height).Text);
    }
}
