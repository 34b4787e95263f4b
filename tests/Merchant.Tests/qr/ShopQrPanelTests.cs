/*
 * Drives the products screen through a headless harness and checks the QR window of a product: the
 * link it encodes, the PNG it saves, the notices it gives and the order in which its calls must
 * come. A typical test opens the app, adds a product row, presses that row's QR button, saves,
 * then decodes the PNG from disk and compares its text with a link built by hand. The store
 * address has no server behind it, so products come from the input field and not from a load. The
 * tests share a temporary data directory and the path of the saved image in it.
 */
using Tallora.Merchant.Qr;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Qr;

public sealed class ShopQrPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty directory
    /// and a file found in it was written by that case.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("tallora-qr-");
    private readonly Uri _store = FreePort.ClosedAddress();

    /// <summary>
    /// The delete is recursive because saved images lie inside. It runs after the test method, when
    /// the harness held by "using" has already been disposed.
    /// </summary>
    public void Dispose() => _data.Delete(true);

    private string SavedFile => Path.Combine(_data.FullName, "SavedSprite.png");

    /// <summary>
    /// The user name has to be in the settings before the screen opens. A null user leaves the
    /// setting untouched, which gives links whose table name starts at "_Items"; a null directory
    /// falls back to the temporary one.
    /// </summary>
    private AppHarness Open(string? user, string? dataDirectory = null)
    {
        var app = new AppHarness(_store, configuration: new Dictionary<string, string?>
        {
            ["App:DataDirectory"] = dataDirectory ?? _data.FullName,
        });
        if (user != null) app.Settings.Set(SettingKeys.Username, user);
        app.Open(ScreenNames.Products);
        // The screen's own load finds no server; it is let fail before anything else.
        app.WaitFor(() => app.Driver.TextOf("Entry/responseText") != "", "the failed load");
        return app;
    }

    private static void AddRow(AppHarness app, string name)
    {
        app.Driver.Find("Entry/nameInput").Require<TextField>().Text = name;
        app.Driver.Click("Entry/AddButton");
    }

    /// <summary>
    /// The row's element name is derived from the product name by the app's own function, so names
    /// with blanks, "&amp;" or Thai letters are found without repeating its rules here.
    /// </summary>
    private static void ShowQr(AppHarness app, string name)
    {
        AddRow(app, name);
        app.Driver.Click("Catalogue/Rows/" + Tallora.Merchant.Catalogue.ItemData_Temp.ElementNameFor(name) + "/QrButton");
    }

    private ShopQrPanel Panel(AppHarness app) => app.Driver.Find("ShopQr").Require<ShopQrPanel>();

    /// <summary>
    /// The tail is appended as written, percent escapes included, so the expected encoding is
    /// stated by the test and not computed.
    /// </summary>
    private string Link(string tail) => _store + "Tallora/shop.html?table_name=" + tail;

    /// <summary>
    /// The table name is the user name plus "_Items", and both parts are escaped as UTF-8 bytes:
    /// "Ç" becomes %C3%87 and "ş" becomes %C5%9F. A blank becomes %20, and "&amp;" becomes %26,
    /// since a bare "&amp;" would end the product_name value early.
    /// </summary>
    [Theory]
    [InlineData("ayse", "Tea", "ayse_Items&product_name=Tea")]
    [InlineData("ayse", "Çay & Simit", "ayse_Items&product_name=%C3%87ay%20%26%20Simit")]
    [InlineData("ayşe", "ชาไทย", "ay%C5%9Fe_Items&product_name=%E0%B8%8A%E0%B8%B2%E0%B9%84%E0%B8%97%E0%B8%A2")]
    [InlineData(null, "Tea", "_Items&product_name=Tea")]
    public void The_saved_png_decodes_to_the_products_shop_link(string? user, string product, string tail)
    {
        using var app = Open(user);
        ShowQr(app, product);
        Assert.True(app.Driver.Find("ShopQr").IsActiveInHierarchy);
        Assert.Equal(Link(tail), app.Driver.TextOf("ShopQr/Card/LinkText"));
        app.Driver.Click("ShopQr/Card/SaveButton");

        var decoded = QrDecoding.DecodePng(SavedFile);
        Assert.Equal(Link(tail), decoded.Text);
        Assert.Equal("L", decoded.Level);
        Assert.Equal(decoded.Width, decoded.Height);
        Assert.Equal(0, decoded.Width % 20);
        // The log carries the full path, while the notice below carries a shortened one.
        Assert.Contains(ShopQrPanel.SavedPrefix + SavedFile, app.LogMessages);
        // A notice over the window says where, shortly; the QR window stays open under it.
        var notice = Assert.Single(app.Services.Notices.Shown);
        Assert.False(notice.Failure);
        // The expected text is computed with this machine's home folder, because the shortening
        // depends on it. The next check holds on any machine: the file name survives.
        Assert.Equal(ShopQrLayout.SavedNotice(SavedFile, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), notice.Text);
        Assert.EndsWith("SavedSprite.png", app.Driver.TextOf("Notices/Notice1/Text"));
        Assert.True(app.Driver.Find("ShopQr").IsActiveInHierarchy);
        // What is shown is the image saved, pixel for pixel.
        var shown = app.Driver.Find("ShopQr/Card/QrImage").Require<Image>().Picture!;
        // Asking for four channels gives four bytes per pixel whatever the PNG holds, so the two
        // arrays can be compared directly.
        var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(SavedFile), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(shown.Pixels, png.Data);
    }

    [Fact]
    public void Two_saves_leave_one_file_holding_the_second_image_and_a_save_writes_what_is_on_screen()
    {
        using var app = Open("ayse");
        ShowQr(app, "Tea");
        app.Driver.Click("ShopQr/Card/SaveButton");
        app.Driver.Click("ShopQr/Card/CloseButton");
        ShowQr(app, "Coffee");
        app.Driver.Click("ShopQr/Card/SaveButton");

        // Only names starting with "Saved" are compared, so other files in the data directory do
        // not disturb the check.
        Assert.Equal(new[] { "SavedSprite.png" }, _data.GetFiles().Select(f => f.Name).Where(n => n.StartsWith("Saved")));
        Assert.DoesNotContain(_data.GetFiles(), f => f.Name.EndsWith(".tmp") || f.Name.EndsWith(".partial"));
        Assert.Equal(Link("ayse_Items&product_name=Coffee"), QrDecoding.DecodePng(SavedFile).Text);

        // A new LoadQR changes nothing on screen until GetImage, and a save writes the image on screen.
        Panel(app).LoadQR(new Label { Text = "Ayran" });
        app.Driver.Click("ShopQr/Card/SaveButton");
        Assert.Equal(Link("ayse_Items&product_name=Coffee"), QrDecoding.DecodePng(SavedFile).Text);
        // Three saves, three lines: Tea, Coffee, and Coffee once more after the LoadQR that was
        // not yet shown.
        Assert.Equal(3, app.LogMessages.Count(m => m == ShopQrPanel.SavedPrefix + SavedFile));
    }

    [Fact]
    public void An_unwritable_data_directory_logs_the_file_systems_error_and_no_success_line()
    {
        // A file where the folder should be: no one, root included, can write below it.
        var blocked = Path.Combine(_data.FullName, "not-a-folder");
        File.WriteAllText(blocked, "");
        using var app = Open("ayse", blocked);
        ShowQr(app, "Tea");
        // Errors logged before the click, such as those of the failed load, are counted first.
        // Skipping that many and asking for a single one proves that the save added exactly one
        // error.
        int errors = app.Log.Lines.Count(l => l.Level == AppLogLevel.Error);
        app.Driver.Click("ShopQr/Card/SaveButton");

        var error = app.Log.Lines.Where(l => l.Level == AppLogLevel.Error).Skip(errors).Single();
        Assert.Contains("not-a-folder", error.Message);
        Assert.DoesNotContain(app.LogMessages, m => m.StartsWith(ShopQrPanel.SavedPrefix));
        Assert.StartsWith("Not saved: ", app.Driver.TextOf("ShopQr/Card/statusText"));
        var notice = Assert.Single(app.Services.Notices.Shown);
        Assert.True(notice.Failure);
        // The notice repeats the logged message after its own prefix, so the user and the log get
        // the same reason.
        Assert.Equal(ShopQrLayout.NotSavedNotice + error.Message, notice.Text);
    }

    /// <summary>
    /// The home folder becomes "~", with or without a slash at its end, and a null home changes
    /// nothing. With "~" the first path has 47 characters and is kept; the third would have 67 and
    /// is cut to its last folder and file name. "/home/ayse2" begins with the letters of
    /// "/home/ayse" but is another folder, so the match must end at a separator.
    /// </summary>
    [Theory]
    [InlineData("/home/ayse/.local/share/tallora-merchant/SavedSprite.png", "/home/ayse", "~/.local/share/tallora-merchant/SavedSprite.png")]
    [InlineData("/home/ayse/SavedSprite.png", "/home/ayse/", "~/SavedSprite.png")]
    [InlineData("/home/ayşe-yılmaz/somewhere/much/deeper/than/usual/tallora-merchant/SavedSprite.png", "/home/ayşe-yılmaz",
        "…/tallora-merchant/SavedSprite.png")]
    [InlineData("/srv/data/SavedSprite.png", null, "/srv/data/SavedSprite.png")]
    [InlineData("/home/ayse2/SavedSprite.png", "/home/ayse", "/home/ayse2/SavedSprite.png")]
    public void A_saved_files_path_is_shortened_for_its_notice(string path, string? home, string shown) =>
        Assert.Equal(shown, ShortPath.Of(path, home));

    [Fact]
    public void Out_of_order_calls_and_a_link_too_long_are_logged_and_change_nothing()
    {
        using var app = Open("ayse");
        var panel = Panel(app);
        var image = new Image();
        int errors = app.Log.Lines.Count(l => l.Level == AppLogLevel.Error);

        // Nothing has been loaded yet, so GetImage and SaveTo each log one error and leave the
        // image and the disk alone; together they make the 2 counted below.
        panel.GetImage(image);
        Assert.Null(image.Picture);
        panel.SaveTo();
        Assert.False(File.Exists(SavedFile));
        Assert.Equal(2, app.Log.Lines.Count(l => l.Level == AppLogLevel.Error) - errors);

        panel.LoadQR(new Label { Text = "Tea" });
        var before = panel.texture;
        // A QR code holds at most 2953 bytes, at level L, so 3000 letters cannot fit. The earlier
        // texture must survive the failed call.
        panel.LoadQR(new Label { Text = new string('x', 3000) });
        Assert.Same(before, panel.texture);
        Assert.Contains(app.Log.Lines, l => l.Level == AppLogLevel.Error && l.Message.Contains("cannot be made into a QR code"));
        // GetImage hands over the panel's own texture object, not a copy, which is what the
        // identity check below relies on.
        panel.GetImage(image);
        Assert.Same(before, image.Picture);
    }

    [Fact]
    public void Copy_link_and_open_shop_page_hand_the_link_to_the_host_and_the_device()
    {
        using var app = Open("ayse");
        ShowQr(app, "Çay");
        app.Driver.Click("ShopQr/Card/CopyLink");
        app.Driver.Click("ShopQr/Card/OpenShopPage");

        var link = Link("ayse_Items&product_name=%C3%87ay");
        Assert.Equal(link, app.Host.Root.Clipboard.GetText());
        // Comparing whole lists also proves that one press opened one address.
        Assert.Equal(new[] { link }, app.Device.OpenedAddresses);
    }

    [Fact]
    public void Choosing_a_level_re_encodes_and_the_next_save_has_it()
    {
        using var app = Open("ayse");
        ShowQr(app, "Tea");
        int small = Panel(app).texture!.Width;
        app.Driver.Click("ShopQr/Card/LevelH");
        // Level H spends more of the code on error correction than L, so the same link needs a
        // larger code. The press alone re-encodes: the test calls neither LoadQR nor GetImage.
        Assert.True(Panel(app).texture!.Width > small);
        app.Driver.Click("ShopQr/Card/SaveButton");
        Assert.Equal("H", QrDecoding.DecodePng(SavedFile).Level);
    }
}
