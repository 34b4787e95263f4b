using System.Buffers.Binary;
using System.IO.Compression;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>Decodes the 8-bit RGB and RGBA PNG files the window host writes, so tests can look at their pixels.</summary>
public static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Whether the bytes start with the PNG signature.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> file) => file.Length >= 8 && file[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG into RGBA pixels.</summary>
    public static PixelImage Decode(byte[] file)
    {
        if (!HasSignature(file)) throw new InvalidDataException("Not a PNG file.");
        int width = 0, height = 0, colorType = -1;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNGs are read here.");
                colorType = data[9];
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        int channels = colorType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"Colour type {colorType} is not read here.") };
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();
        int stride = width * channels;
        if (raw.Length < height * (stride + 1)) throw new InvalidDataException("The image data is short.");
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = y > 0 && i >= channels ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown row filter {filter}."),
                };
                dst[i] = (byte)(src[i] + predicted);
            }
        }
        var image = new PixelImage(width, height);
        for (int p = 0; p < width * height; p++)
        {
            image.Pixels[p * 4] = rows[p * channels];
            image.Pixels[p * 4 + 1] = rows[p * channels + 1];
            image.Pixels[p * 4 + 2] = rows[p * channels + 2];
            image.Pixels[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        image.MarkChanged();
        return image;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
