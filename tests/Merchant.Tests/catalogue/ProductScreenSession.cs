using Tallora.Merchant.Catalogue;
using Tallora.Merchant.Shell.Platform;
using Tallora.Merchant.Tests.Support;
using Tallora.Merchant.Ui;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Tests.Catalogue;

/// <summary>The product screen on a headless host, against a scripted store server on a free loopback port.</summary>
public sealed class ProductScreenSession : IAsyncDisposable
{
    public const string LoadPath = "Tallora/loaditems.php";
    public const string UploadPath = "Tallora/itemmanager.php";
    public const string DeletePath = "delete_product.php";

    private ProductScreenSession(LoopbackHttpServer server, AppHarness app)
    {
        Server = server;
        App = app;
    }

    public LoopbackHttpServer Server { get; }
    public AppHarness App { get; }

    /// <summary>Starts the server with a list reply and a user name (null: none stored); the screen is not open yet.</summary>
    public static async Task<ProductScreenSession> StartAsync(string listReply = "#", string? user = "ayse")
    {
        var server = await LoopbackHttpServer.StartAsync();
        server.Reply(LoadPath, listReply);
        server.Reply(UploadPath, "Product added.");
        server.Reply(DeletePath, "Product deleted.");
        var app = new AppHarness(server.Address);
        if (user != null) app.Settings.Set(SettingKeys.Username, user);
        return new ProductScreenSession(server, app);
    }

    /// <summary>Opens the product screen and waits until its own load has been answered and handled.</summary>
    public void OpenAndLoad()
    {
        int before = Server.RequestsTo(LoadPath).Count;
        int lines = App.Log.Lines.Count;
        App.Open(ScreenNames.Products);
        WaitForLoadHandled(before + 1, lines);
    }

    /// <summary>Presses the load button and waits until its reply is handled.</summary>
    public void PressLoad()
    {
        int before = Server.RequestsTo(LoadPath).Count;
        int lines = App.Log.Lines.Count;
        App.Driver.Click("Entry/loadButton");
        WaitForLoadHandled(before + 1, lines);
    }

    // A handled load has logged its reply (a success) or its error, and its button is free again
    // once the last slice of rows is in.
    private void WaitForLoadHandled(int requests, int linesBefore) =>
        App.WaitFor(() => Server.RequestsTo(LoadPath).Count >= requests && App.Log.Lines.Count > linesBefore
            && LoadButton.Interactable, "the list load");

    public Button LoadButton => App.Driver.Find("Entry/loadButton").Require<Button>();

    /// <summary>The list's view, whose children are the rows in view.</summary>
    public VirtualList View => App.Driver.Find("Catalogue/Rows").Require<VirtualList>();

    /// <summary>The list's rows, every one, shown or not.</summary>
    public ProductList Products => App.Driver.Find("Catalogue/Rows").Require<ProductList>();
    public ItemAddingManager Adder => App.Driver.Find("").Require<ItemAddingManager>();
    public DeleteProduct Deleter => App.Driver.Find("").Require<DeleteProduct>();

    /// <summary>Every row in list order, as its name, price and stock labels show it, in view or not.</summary>
    public IReadOnlyList<(string Name, string Price, string Stock)> Rows =>
        Products.Rows.Select(r => (r.Name, r.Price, r.StockShown)).ToArray();

    /// <summary>The names the row elements in view show, top to bottom, once queued input is in and a frame drawn.</summary>
    public IReadOnlyList<string> NamesInView()
    {
        App.Driver.Flush();
        App.Driver.Step();
        return View.Element.Children.Select(r => r.Require<ItemData_Temp>().NameTX.Text).ToArray();
    }

    public IReadOnlyList<string> Names => Rows.Select(r => r.Name).ToArray();

    /// <summary>Fills the entry fields as the user would leave them.</summary>
    public void Enter(string name, string price, string stock)
    {
        Field("nameInput").Text = name;
        Field("priceInput").Text = price;
        Field("stockInput").Text = stock;
    }

    public TextField Field(string name) => App.Driver.Find("Entry/" + name).Require<TextField>();

    public string ResponseText => App.Driver.TextOf("Entry/responseText")!;

    /// <summary>Presses a row's "Delete" and confirms in the dialog it opens.</summary>
    public void DeleteRow(string name)
    {
        App.Driver.Click("Catalogue/Rows/" + name + "/DeleteButton");
        App.Driver.Click("DeleteDialog/Card/ConfirmButton");
    }

    public NoticeBoard Notices => App.Services.Notices;

    /// <summary>Adds the entry fields' product as a row through the "Add to list" button.</summary>
    public void AddToList(string name, string price, string stock)
    {
        Enter(name, price, stock);
        App.Driver.Click("Entry/AddButton");
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Server.DisposeAsync();
    }
}
