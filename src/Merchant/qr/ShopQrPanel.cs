using System.Numerics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Qr;

/// <summary>
/// The shop QR code of one product: builds the product's shop link, encodes it as a QR image, shows
/// it and saves what is shown as "SavedSprite.png" in the app's data directory. Used in this order:
/// <see cref="LoadQR"/>, <see cref="GetImage"/>, then <see cref="SaveTo"/> when the merchant wants the file.
/// </summary>
public sealed partial class ShopQrPanel(ISettingsStore settings, StorePaths paths, IAppLog log, string dataDirectory) : Component
{
    /// <summary>The file name <see cref="SaveTo"/> writes.</summary>
    public const string FileName = "SavedSprite.png";

    /// <summary>What the success line of a save starts with; the full path follows.</summary>
    public const string SavedPrefix = "Saved sprite as PNG to: ";

    /// <summary>The colour of dark modules.</summary>
    public QrColor darkColor = QrColor.Black;
    /// <summary>The colour of light modules and of the quiet zone.</summary>
    public QrColor lightColor = QrColor.White;
    /// <summary>The QR image made by the last <see cref="LoadQR"/>; null until then.</summary>
    public PixelImage? texture;
    /// <summary>The image last put on screen by <see cref="GetImage"/>; what <see cref="SaveTo"/> writes.</summary>
    public Sprite? sprite;

    /// <summary>The error correction level of the next encoding; L unless the merchant picks another.</summary>
    public ErrorCorrectionLevel errorCorrectionLevel = ErrorCorrectionLevel.L;

    /// <summary>The link the last successful <see cref="LoadQR"/> encoded; null until then.</summary>
    public string? Link { get; private set; }

    /// <summary>Raised after <see cref="LoadQR"/> has made a new image.</summary>
    public event Action? Loaded;

    /// <summary>The folder <see cref="SaveTo"/> writes into.</summary>
    public string DataDirectory => dataDirectory;

    /// <summary>
    /// Builds the shop link of the product named by <paramref name="text"/> and encodes it. Nothing
    /// on screen changes until <see cref="GetImage"/>. A link too long for the largest symbol leaves
    /// the image as it was and logs the encoder's refusal.
    /// </summary>
    public void LoadQR(Label text)
    {
        var link = ShopLink.For(paths, settings.Get(SettingKeys.Username) ?? "", text.Text);
        try
        {
            // Level L is the default path; another level is the merchant's choice on the panel.
            texture = errorCorrectionLevel == ErrorCorrectionLevel.L
                ? QRGenerator.EncodeString(link, darkColor, lightColor)
                : QRGenerator.EncodeString(link, darkColor, lightColor, errorCorrectionLevel);
        }
        catch (QrTooLongException e)
        {
            log.Error("The shop link of \"" + text.Text + "\" cannot be made into a QR code: " + e.Message);
            return;
        }
        Link = link;
        Loaded?.Invoke();
    }

    /// <summary>Shows the last image made in <paramref name="img"/> and keeps it as the one a save writes.</summary>
    public void GetImage(Image img)
    {
        if (texture == null)
        {
            log.Error("There is no QR code to show yet: LoadQR has not made one.");
            return;
        }
        sprite = CreateSpriteFromTexture(texture);
        img.Picture = sprite.Texture;
    }

    /// <summary>A displayable image covering the whole of <paramref name="texture"/>, placed by its centre.</summary>
    public static Sprite CreateSpriteFromTexture(PixelImage texture) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    /// <summary>Writes the image on screen as "SavedSprite.png" in the data directory.</summary>
    public void SaveTo()
    {
        if (sprite == null)
        {
            log.Error("There is no QR code on screen to save yet: GetImage has not shown one.");
            return;
        }
        SaveSpriteAsPNG(sprite, FileName);
    }
}
