using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Qr;

/// <summary>
/// Lays out the shop QR panel as a modal window over a screen: the product's QR code, its link,
/// "Copy link", "Open shop page", the error correction level and "Save as PNG".
/// </summary>
public static class ShopQrLayout
{
    private static readonly ErrorCorrectionLevel[] Levels =
        [ErrorCorrectionLevel.L, ErrorCorrectionLevel.M, ErrorCorrectionLevel.Q, ErrorCorrectionLevel.H];

    /// <summary>What the notice of a QR code not saved starts with; the file system's reason follows.</summary>
    public const string NotSavedNotice = "The QR code was not saved: ";

    /// <summary>The notice of a QR code saved, with its file's path shortened (<paramref name="home"/> as "~").</summary>
    public static string SavedNotice(string path, string? home) => "QR code saved to " + ShortPath.Of(path, home);

    /// <summary>
    /// Adds the panel (hidden) to <paramref name="root"/>, saving into <paramref name="dataDirectory"/>;
    /// returns how to show it for the product named by a label.
    /// </summary>
    public static Action<Label> Add(Element root, AppServices services, string dataDirectory, QrColor? dark = null, QrColor? light = null)
    {
        var e = root.Cover("ShopQr");
        e.Modal = true;
        e.Add(new Panel { Color = Theme.Scrim, CornerRadius = 0 });
        // Placed by hand; in a small window it shrinks to fit, centred.
        var card = e.Card("Card", 190, 64, 900, 672).FitWithin(16);
        card.Text("Title", 32, 20, 600, 40, "Shop QR code", Theme.FontTitle, color: Theme.Primary);
        var name = card.Text("NameTX", 32, 62, 836, 32, "", Theme.FontBody);
        card.AddChild("Frame").Place(32, 108, 456, 456).Add(new Panel { Color = Theme.Surface, Border = Theme.Border });
        var image = card.AddChild("QrImage").Place(40, 116, 440, 440).Add(new Image { CatchesPointer = false, Color = Color.White });

        var panel = e.Add(new ShopQrPanel(services.Settings, services.Paths, services.Log, dataDirectory)
        {
            darkColor = dark ?? QrColor.Black, lightColor = light ?? QrColor.White,
        });
        e.Add(new QrGenManager { qr_ = panel });

        const float x = 520, w = 348;
        card.Text("LinkCaption", x, 108, w, 24, "Shop link", Theme.FontSmall, color: Theme.MutedText);
        var link = card.Text("LinkText", x, 134, w, 132, "", Theme.FontSmall, wrap: true);
        link.CenterVertically = false;
        var status = card.Text("statusText", 32, 580, 620, 72, "", Theme.FontSmall, color: Theme.MutedText, wrap: true);
        status.CenterVertically = false;
        card.Button("CopyLink", x, 276, w, 44, "Copy link", () =>
        {
            if (panel.Link == null) return;
            root.Root!.Clipboard.SetText(panel.Link);
            status.Text = "The link is on the clipboard.";
        });
        card.Button("OpenShopPage", x, 330, w, 44, "Open shop page", () =>
        {
            if (panel.Link != null) services.Device.OpenAddress(panel.Link);
        });

        card.Text("LevelCaption", x, 394, w, 24, "Error correction", Theme.FontSmall, color: Theme.MutedText);
        var levelButtons = new Button[Levels.Length];
        void ShowLevel()
        {
            for (int i = 0; i < Levels.Length; i++)
            {
                bool chosen = Levels[i] == panel.errorCorrectionLevel;
                levelButtons[i].Normal = chosen ? Theme.Primary : Theme.Background;
                levelButtons[i].Element.Child("Text")!.Require<Label>().Color = chosen ? Theme.OnPrimary : Theme.Primary;
            }
        }
        void Show()
        {
            panel.LoadQR(name);
            panel.GetImage(image);
        }
        float levelWidth = (w - 3 * 8) / 4;
        for (int i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            levelButtons[i] = card.Button("Level" + level, x + i * (levelWidth + 8), 420, levelWidth, 40, level.ToString(), () =>
            {
                panel.errorCorrectionLevel = level;
                ShowLevel();
                Show();
            });
        }
        ShowLevel();

        card.Button("SaveButton", x, 484, w, 52, "Save as PNG", panel.SaveTo);
        card.Button("CloseButton", 704, 596, 164, 48, "Close", () => e.Active = false);
        // Escape closes the window, as "Close" does.
        e.Add(new FocusScope()).OnCancel.AddListener(() => e.Active = false);

        panel.Loaded += () =>
        {
            link.Text = panel.Link!;
            status.Text = "";
        };
        panel.Saved += path =>
        {
            status.Text = ShopQrPanel.SavedPrefix + path;
            services.Notices.Succeeded(SavedNotice(path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));
        };
        panel.SaveFailed += error =>
        {
            status.Text = "Not saved: " + error;
            services.Notices.Failed(NotSavedNotice + error);
        };
        e.Active = false;
        return product =>
        {
            name.Text = product.Text;
            status.Text = "";
            e.Active = true;
            Show();
        };
    }
}
