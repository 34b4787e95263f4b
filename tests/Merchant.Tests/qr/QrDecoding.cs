using StbImageSharp;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;

namespace Tallora.Merchant.Tests.Qr;

/// <summary>
/// Reads a QR Code back, with an independent decoder, from a PNG file or from RGBA pixels. The
/// images are the symbol and its quiet zone alone, so they are read as a pure barcode: ZXing's
/// finder search, made for camera pictures, misses a few in a hundred of these symbols (those
/// holding finder-like runs), while every one of them decodes this way.
/// </summary>
public static class QrDecoding
{
    public sealed record Decoded(string Text, byte[] Bytes, string Level, int Width, int Height);

    public static Decoded DecodePng(string path)
    {
        var png = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return Decode(png.Data, png.Width, png.Height);
    }

    public static Decoded Decode(byte[] rgba, int width, int height)
    {
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var hints = new Dictionary<DecodeHintType, object> { [DecodeHintType.PURE_BARCODE] = true };
        var result = new QRCodeReader().decode(new BinaryBitmap(new HybridBinarizer(source)), hints)
            ?? throw new Xunit.Sdk.XunitException("No QR code could be read from the image.");
        var segments = result.ResultMetadata.TryGetValue(ResultMetadataType.BYTE_SEGMENTS, out var s)
            ? ((IEnumerable<byte[]>)s).SelectMany(b => b).ToArray()
            : [];
        var level = result.ResultMetadata.TryGetValue(ResultMetadataType.ERROR_CORRECTION_LEVEL, out var l) ? l.ToString()! : "";
        return new Decoded(result.Text, segments, level, width, height);
    }
}
