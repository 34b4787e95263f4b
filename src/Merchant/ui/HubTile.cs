namespace Tallora.Merchant.Ui;

/// <summary>
/// A tool on "Main": an icon, a title and a line of text. A press opens <see cref="Screen"/>, or, for
/// a tool that works over "Main" itself (a modal window), shows what <see cref="Overlay"/> built.
/// </summary>
/// <param name="Name">The tile's element name below "Main"'s "Tools" grid.</param>
/// <param name="Title">The tile's title.</param>
/// <param name="Line">One line saying what the tool does.</param>
/// <param name="Icon">The pictogram drawn on the tile.</param>
public sealed record HubTile(string Name, string Title, string Line, HubIcon Icon)
{
    /// <summary>The screen the tile opens.</summary>
    public string? Screen { get; init; }

    /// <summary>
    /// Builds the tool's window on "Main" (hidden) when "Main" is built, and returns how to show it.
    /// </summary>
    public Func<HubContext, Action>? Overlay { get; init; }
}
