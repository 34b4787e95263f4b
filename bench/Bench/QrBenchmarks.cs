/*
 * Encodes one fixed link into a pixel image, then hands that same image to each PNG encoder in
 * turn, so that their times and byte counts can be compared directly. The last figure covers the
 * whole save, with the link encoded afresh and the PNG written to a temporary folder that is
 * deleted afterwards. Best does all the timing and Encoders supplies the named candidates.
 */
using System.Diagnostics;
using SkiaSharp;
using Tallora.Merchant.Qr;
using Tallora.Toolkit.Rendering;

namespace Tallora.Bench;

/// <summary>The shop QR code: encoding a version-5 symbol, the PNG encoders at hand, and the whole save.</summary>
public static class QrBenchmarks
{
    private const int Rounds = 15;

    public static void Run(TextWriter output)
    {
        // About 100 characters: a version-5 symbol at level L, (37 + 8) × 20 = 900 pixels square.
        var link = "http://127.0.0.1:5080/Tallora/shop.html?table_name=ay%C5%9Fe_Items&product_name=T%C3%BCrk%20kahvesi%20500g";
        // Encoded separately only to read the module count; the timings below use the pixel image.
        var modules = QRGenerator.Encode(link, ErrorCorrectionLevel.L);
        var image = QRGenerator.EncodeString(link);
        output.WriteLine($"version-5 link: {link.Length} characters, {modules.GetLength(0)} modules with the quiet zone, {image.Width} px square");
        output.WriteLine($"encode (QR modules and pixels): {Best(() => QRGenerator.EncodeString(link)):0.00} ms");

        // Goal: encode + PNG + write in one frame (16.7 ms). The encoders differ by far more than that.
        foreach (var (name, encode) in Encoders())
        {
            // Holds the output of the last run, so its length can be printed after timing. The
            // empty start is needed because the compiler cannot tell that Best calls the lambda.
            byte[] png = [];
            double ms = Best(() => png = encode(image));
            output.WriteLine($"PNG {name}: {ms:0.00} ms, {png.Length} bytes");
        }

        var dir = Directory.CreateTempSubdirectory("tallora-qr-bench-");
        try
        {
            var path = Path.Combine(dir.FullName, "SavedSprite.png");
            // All 16 runs, one untimed and 15 timed, write to the same path, so they leave one
            // file and not 16.
            double save = Best(() =>
            {
                var img = QRGenerator.EncodeString(link);
                QrPng.Write(img, path);
            });
            output.WriteLine($"encode + PNG + write (chosen encoder): {save:0.00} ms (goal <= 16.7)");
        }
        finally
        {
            // Recursive, because the folder still holds the saved PNG and a plain delete fails on
            // a folder that is not empty.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// A lazy iterator: each pair is made when the loop asks for it, and no encoding happens until
    /// Best calls the delegate.
    /// </summary>
    private static IEnumerable<(string, Func<PixelImage, byte[]>)> Encoders()
    {
        yield return ("SkiaSharp, default options", image => Skia(image, new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6)));
        yield return ("SkiaSharp, no filter, zlib 1", image => Skia(image, new SKPngEncoderOptions(SKPngEncoderFilterFlags.NoFilters, 1)));
        yield return ("SkiaSharp, Sub filter, zlib 1", image => Skia(image, new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1)));
        yield return ("SkiaSharp, Up filter, zlib 1", image => Skia(image, new SKPngEncoderOptions(SKPngEncoderFilterFlags.Up, 1)));
        yield return ("SkiaSharp, Up filter, zlib 3", image => Skia(image, new SKPngEncoderOptions(SKPngEncoderFilterFlags.Up, 3)));
        yield return ("SkiaSharp, Up filter, zlib 6", image => Skia(image, new SKPngEncoderOptions(SKPngEncoderFilterFlags.Up, 6)));
        yield return ("chosen (QrPng)", QrPng.Encode);
        yield return ("StbImageWriteSharp", image =>
        {
            // A new stream for each call, so a run's bytes never follow those of the run before;
            // copying them out is part of the measured time.
            using var stream = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WritePng(image.Pixels, image.Width, image.Height,
                StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
            return stream.ToArray();
        }
        );
        yield return ("BigGustave", image =>
        {
            var builder = BigGustave.PngBuilder.Create(image.Width, image.Height, true);
            var p = image.Pixels;
            // This library takes one pixel at a time, so its figure includes the copying: 810,000
            // calls for a 900-pixel square.
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    // Four bytes per pixel, row after row: at width 900, x = 2 and y = 1 give (900
                    // + 2) * 4 = 3608, and the bytes 3608 to 3611 are red, green, blue and alpha.
                    int i = (y * image.Width + x) * 4;
                    builder.SetPixel(new BigGustave.Pixel(p[i], p[i + 1], p[i + 2], p[i + 3], false), x, y);
                }
            return builder.Save();
        }
        );
    }

    /// <summary>
    /// Goes through QrPng's overload with options, so the SkiaSharp entries differ only in filter
    /// and compression level.
    /// </summary>
    private static byte[] Skia(PixelImage image, SKPngEncoderOptions options) => QrPng.Encode(image, options);

    private static double Best(Action run)
    {
        // Untimed, so that first-call costs such as compilation and library loading stay out of
        // the rounds.
        run();
        double best = double.MaxValue;
        for (int i = 0; i < Rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            // The lowest time is the one least disturbed by other work: rounds of 5.1, 4.8 and 6.0
            // ms give 4.8.
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
