using QRCoder;
using Tallora.Toolkit.Rendering;

namespace Tallora.Merchant.Qr;

/// <summary>
/// Turns a text into a QR Code image: every module a square of <see cref="PIXELS_PER_MODULE"/>
/// pixels, a quiet zone of four light modules on every side, row 0 of the symbol at the top.
/// </summary>
/// <remarks>
/// The mode comes from the text (numeric, alphanumeric or byte, one for the whole text); in byte mode
/// the text is ISO-8859-1 when every character has a code there and UTF-8 without a byte-order mark
/// otherwise. The encoder takes the smallest version that holds the data at the level asked for and
/// the mask that the standard's penalty rules choose.
/// </remarks>
public static class QRGenerator
{
    /// <summary>Pixels per module side.</summary>
    public const int PIXELS_PER_MODULE = 20;

    /// <summary>Modules of light colour around the symbol.</summary>
    public const int QuietZone = 4;

    /// <summary>Level L, black on white.</summary>
    /// <exception cref="QrTooLongException">The text does not fit the largest symbol.</exception>
    public static PixelImage EncodeString(string text) => EncodeString(text, QrColor.Black, QrColor.White);

    /// <summary>Level L, in the given colours.</summary>
    /// <exception cref="QrTooLongException">The text does not fit the largest symbol.</exception>
    public static PixelImage EncodeString(string text, QrColor darkColor, QrColor lightColor) =>
        EncodeString(text, darkColor, lightColor, ErrorCorrectionLevel.L);

    /// <summary>The given level and colours.</summary>
    /// <exception cref="QrTooLongException">The text does not fit the largest symbol at that level.</exception>
    public static PixelImage EncodeString(string text, QrColor darkColor, QrColor lightColor, ErrorCorrectionLevel errorCorrectionLevel)
    {
        var modules = Encode(text, errorCorrectionLevel);
        return Render(modules, darkColor, lightColor);
    }

    /// <summary>
    /// The symbol's modules with the quiet zone, row by row from the top: true for dark. A fresh
    /// encoder each time, with the byte-order mark off.
    /// </summary>
    /// <exception cref="QrTooLongException">The text does not fit the largest symbol at that level.</exception>
    public static bool[,] Encode(string text, ErrorCorrectionLevel level)
    {
        QRCodeData data;
        try
        {
            using var generator = new QRCodeGenerator();
            // Left to itself, the encoder splits a long text into runs of different modes (the link's
            // "://127.0.0.1:" alphanumeric, the rest bytes). One mode per text is the rule here: a
            // text of digits or of the alphanumeric set goes whole in that mode, any other whole in
            // byte mode, as the bytes below.
            data = IsSingleModeText(text)
                ? generator.CreateQrCode(text, ToEcc(level), forceUtf8: false, utf8BOM: false)
                : generator.CreateQrCode(ByteModeBytes(text), ToEcc(level));
        }
        catch (QRCoder.Exceptions.DataTooLongException e)
        {
            throw new QrTooLongException(e.Message, e);
        }
        using (data)
        {
            var matrix = data.ModuleMatrix;
            // The encoder adds the quiet zone itself, four modules wide.
            int size = matrix.Count;
            var modules = new bool[size, size];
            for (int r = 0; r < size; r++)
                for (int c = 0; c < size; c++)
                    modules[r, c] = matrix[r][c];
            return modules;
        }
    }

    /// <summary>
    /// The bytes of a byte-mode text: ISO-8859-1 when every character has a code there, otherwise
    /// UTF-8 without a byte-order mark.
    /// </summary>
    public static byte[] ByteModeBytes(string text)
    {
        foreach (char c in text)
            if (c > '\u00FF') return new System.Text.UTF8Encoding(false).GetBytes(text);
        return System.Text.Encoding.Latin1.GetBytes(text);
    }

    // Digits only, or only characters of the alphanumeric set: the encoder keeps such a text in one
    // mode. An empty text has no mode and goes as bytes.
    private static bool IsSingleModeText(string text)
    {
        if (text.Length == 0) return false;
        foreach (char c in text)
            if (c is not (>= '0' and <= '9' or >= 'A' and <= 'Z' or ' ' or '$' or '%' or '*' or '+' or '-' or '.' or '/' or ':'))
                return false;
        return true;
    }

    /// <summary>Paints the modules (quiet zone included) at <see cref="PIXELS_PER_MODULE"/> pixels each, 8-bit RGBA.</summary>
    public static PixelImage Render(bool[,] modules, QrColor darkColor, QrColor lightColor)
    {
        int count = modules.GetLength(0);
        int side = count * PIXELS_PER_MODULE;
        var image = new PixelImage(side, side);
        var dark = darkColor.ToBytes();
        var light = lightColor.ToBytes();
        uint darkPixel = Pack(dark.R, dark.G, dark.B, dark.A), lightPixel = Pack(light.R, light.G, light.B, light.A);
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan());
        for (int r = 0; r < count; r++)
        {
            // One pixel row per module row, then copied down the module's height.
            var first = pixels.Slice(r * PIXELS_PER_MODULE * side, side);
            for (int c = 0; c < count; c++)
                first.Slice(c * PIXELS_PER_MODULE, PIXELS_PER_MODULE).Fill(modules[r, c] ? darkPixel : lightPixel);
            for (int y = 1; y < PIXELS_PER_MODULE; y++)
                first.CopyTo(pixels.Slice((r * PIXELS_PER_MODULE + y) * side, side));
        }
        image.MarkChanged();
        return image;
    }

    // The bytes R, G, B, A in memory order, whatever the machine's byte order.
    private static uint Pack(byte r, byte g, byte b, byte a) =>
        BitConverter.IsLittleEndian
            ? (uint)(r | g << 8 | b << 16 | a << 24)
            : (uint)(r << 24 | g << 16 | b << 8 | a);

    private static QRCodeGenerator.ECCLevel ToEcc(ErrorCorrectionLevel level) => level switch
    {
        ErrorCorrectionLevel.M => QRCodeGenerator.ECCLevel.M,
        ErrorCorrectionLevel.Q => QRCodeGenerator.ECCLevel.Q,
        ErrorCorrectionLevel.H => QRCodeGenerator.ECCLevel.H,
        _ => QRCodeGenerator.ECCLevel.L,
    };
}
