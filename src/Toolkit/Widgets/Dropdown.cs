using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A control showing the chosen one of its entries; a click opens a list of the entries under it
/// in the overlay, where a click chooses one. While selected, Up and Down move the highlighted
/// entry, PageUp and PageDown move it by a page, Home and End go to the ends, typed letters jump
/// to the first entry that starts with them, Enter chooses and Escape closes the list.
/// </summary>
/// <remarks>
/// Entries are appended with <see cref="AddOption"/>, which leaves the caption and an open list as
/// they are, so that many can be added before one <see cref="RefreshShownValue"/> or
/// <see cref="RebuildList"/>. The caption can also be set on its own through
/// <see cref="CaptionText"/>.
/// </remarks>
public sealed partial class Dropdown : Component, IPointerClickHandler, ISelectable, IKeyHandler, ITextContent
{
    private List<DropdownOption> _options = new();
    private int _value;
    private string _caption = "";
    private bool _interactable = true;

    /// <summary>The entries, in the order they were added.</summary>
    public IReadOnlyList<DropdownOption> Options => _options;

    /// <summary>
    /// The index of the chosen entry, kept within the entries (0 when there are none). Setting it
    /// to another index shows that entry's title as the caption and raises <see cref="OnValueChanged"/>.
    /// </summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Raised with the new index when <see cref="Value"/> changes, by the user or by code.</summary>
    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// The text the closed control shows. It follows <see cref="Value"/>, and can be set alone
    /// (a prompt such as "Choose…") without changing <see cref="Value"/>.
    /// </summary>
    public string CaptionText
    {
        get => _caption;
        set => _caption = value ?? "";
    }

    string ITextContent.Text => _caption;

    /// <summary>Whether the control reacts to the pointer and the keyboard; making it non-interactable closes the list.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) Close(refocus: false);
        }
    }

    /// <summary>Font size of the caption and the entries; null uses the theme's body size.</summary>
    public float? FontSize { get; set; }

    /// <summary>Height of one entry in the list; null uses the control's own height.</summary>
    public float? RowHeight { get; set; }

    /// <summary>The most entries the list shows at once; it scrolls through the rest.</summary>
    public int MaxVisibleRows { get; set; } = 8;

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>Sets <see cref="Value"/> (and the caption) without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    /// <summary>Appends an entry. The caption, <see cref="Value"/> and an open list stay as they are until a refresh.</summary>
    public void AddOption(string text) => _options.Add(new DropdownOption(text ?? ""));

    /// <summary>Removes every entry and closes the list; <see cref="Value"/> becomes 0 and the caption empty, without notification.</summary>
    public void ClearOptions()
    {
        Close(refocus: false);
        _options.Clear();
        _value = 0;
        _caption = "";
    }

    /// <summary>
    /// Shows the chosen entry's title as the caption (keeping <see cref="Value"/> within the entries,
    /// without notification) and rebuilds an open list once, as <see cref="RebuildList"/> does.
    /// </summary>
    public void RefreshShownValue()
    {
        _value = Clamp(_value);
        _caption = CaptionFor(_value);
        RebuildList();
    }

    private void SetValue(int value, bool notify)
    {
        int v = Clamp(value);
        if (v == _value) return;
        _value = v;
        _caption = CaptionFor(v);
        if (notify) OnValueChanged.Invoke(v);
    }

    private int Clamp(int value) => Math.Clamp(value, 0, Math.Max(0, _options.Count - 1));

    private string CaptionFor(int index) => index < _options.Count ? _options[index].Text : "";

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e)
    {
        if (IsOpen) Close(refocus: true);
        else Show();
    }

    /// <inheritdoc />
    public bool CanSelect => _interactable && IsActive;

    /// <inheritdoc />
    public bool IsField => true;

    /// <inheritdoc />
    public void OnSelect() { }

    /// <inheritdoc />
    public void OnDeselect()
    {
        // Focus passing to the open list keeps it open; anything else closes it.
        if (!ReferenceEquals(Root?.Input.Selected, _list)) Close(refocus: false);
    }

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        _options = new List<DropdownOption>(_options);
        _popup = null;
        _list = null;
        HighlightedIndex = -1;
    }
}
