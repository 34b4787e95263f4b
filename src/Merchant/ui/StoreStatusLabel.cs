using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Ui;

/// <summary>
/// Says on a screen why no store server can be reached (the embedded one could not start, or the
/// configured address is unusable); shows nothing while all is well. The connection may fail after
/// the screen opened, so it is looked at every frame.
/// </summary>
public sealed class StoreStatusLabel(IStoreServer connection) : Component
{
    /// <summary>The label showing the problem.</summary>
    public Label label = null!;

    /// <summary>Adds the status line to <paramref name="screen"/> at the given place; nothing when there is no connection.</summary>
    public static void AddTo(Element screen, IStoreServer? connection, float x, float y, float width, float height)
    {
        if (connection == null) return;
        var e = screen.AddChild("StoreStatus").Place(x, y, width, height);
        var label = e.Add(new Label { Wrap = true, Alignment = TextAlignment.Center, FontSize = 15 });
        e.Add(new StoreStatusLabel(connection) { label = label });
    }

    /// <inheritdoc />
    protected override void OnScreenOpen() => Show();

    /// <inheritdoc />
    protected override void Update(float deltaSeconds) => Show();

    private void Show()
    {
        var problem = connection.Problem ?? "";
        if (label.Text != problem) label.Text = problem;
        label.Color ??= Root?.Theme.Error;
    }
}
