namespace Tallora.Toolkit.Widgets;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
/// <param name="Text">The entry's title, shown in the list and, once chosen, as the caption.</param>
public sealed record DropdownOption(string Text);
