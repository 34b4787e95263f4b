using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// A single-line editable text box: typing, Backspace and Delete, caret and selection moves with
/// the arrows, Home and End (Shift extends the selection), Ctrl+A, clipboard copy, cut and paste,
/// a character limit, a per-character filter, password masking, a placeholder and horizontal
/// scrolling of text longer than the box.
/// </summary>
/// <remarks>
/// Editing starts when the field becomes the selected control (a press on it, or
/// <see cref="ActivateInputField"/>) and ends when it loses the selection, or on Enter, keypad Enter
/// or Escape; each end raises <see cref="OnEndEdit"/> once. Escape keeps the text as it is. Enter,
/// Escape and Tab go on up to the field's ancestors (a <see cref="FocusScope"/> sends the form or
/// moves on); the editing keys stop at the field. Line feeds and other control characters are never
/// inserted.
/// </remarks>
public sealed partial class TextField : Component, ISelectable, ICharacterHandler, IKeyHandler, IPointerDownHandler, IDragHandler,
    ITextContent
{
    private string _text = "";
    private int _characterLimit;
    private bool _interactable = true;

    /// <summary>
    /// The text. Setting it keeps the caret and selection within the new text, cuts it to
    /// <see cref="CharacterLimit"/>, and raises <see cref="OnValueChanged"/> when the text changes
    /// (use <see cref="SetTextWithoutNotify"/> to stay quiet). Code-set text is not passed through
    /// <see cref="OnValidateInput"/>.
    /// </summary>
    public string Text
    {
        get => _text;
        set => ReplaceText(value, notify: true);
    }

    /// <summary>Raised with the new text whenever it changes, by the user or by code.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when editing ends: the field lost the selection, or Enter or Escape was pressed.</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>
    /// The most characters the text may hold; 0 means no limit. Typed and pasted input is cut to it;
    /// lowering it cuts the current text (raising <see cref="OnValueChanged"/>).
    /// </summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text;
        }
    }

    /// <summary>
    /// Filters each typed or pasted character: called with the current text, the index where the
    /// character would go and the character; returns the character to insert (possibly another one),
    /// or '\0' to reject it.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    /// <summary>Shown in the muted text colour while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Whether the text is drawn as one <see cref="MaskCharacter"/> per character; copy and cut are refused while set.</summary>
    public bool IsPassword { get; set; }

    /// <summary>The character a password is drawn with.</summary>
    public char MaskCharacter { get; set; } = '*';

    /// <summary>Font size; null uses the theme's body size.</summary>
    public float? FontSize { get; set; }

    /// <summary>How long one on-and-off cycle of the caret takes, in seconds of frame time; 0 keeps it on.</summary>
    public float CaretBlinkSeconds { get; set; } = 1f;

    /// <summary>Whether the field can be edited; making it non-interactable ends editing.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) DeactivateInputField();
        }
    }

    /// <summary>True while the field is being edited (it is selected and interactable).</summary>
    public bool IsEditing { get; private set; }

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <summary>Sets the text as <see cref="Text"/> does, without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text) => ReplaceText(text, notify: false);

    /// <summary>
    /// Starts editing as a press on the field would: makes it the selected control, with the caret
    /// at the end of the text and nothing selected. Does nothing while the field is not interactable
    /// or not active on a shown screen, or when it is already being edited.
    /// </summary>
    public void ActivateInputField()
    {
        if (!_interactable || !IsActive || IsEditing) return;
        var root = Root;
        if (root == null) return;
        if (ReferenceEquals(root.Input.Selected, this)) BeginEdit();
        else root.Input.Select(this);
    }

    /// <summary>Ends editing (raising <see cref="OnEndEdit"/>) and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        var root = Root;
        if (root != null && ReferenceEquals(root.Input.Selected, this)) root.Input.Release(this);
        else EndEdit();
    }

    /// <inheritdoc />
    public bool CanSelect => _interactable && IsActive;

    /// <inheritdoc />
    public bool IsField => true;

    /// <inheritdoc />
    public void OnSelect() => BeginEdit();

    /// <inheritdoc />
    public void OnDeselect() => EndEdit();

    private void BeginEdit()
    {
        if (!_interactable || IsEditing) return;
        IsEditing = true;
        MoveCaret(_text.Length, extend: false);
    }

    private void EndEdit()
    {
        if (!IsEditing) return;
        IsEditing = false;
        OnEndEdit.Invoke(_text);
    }

    private void ReplaceText(string? value, bool notify)
    {
        var text = CutToLimit(value ?? "");
        if (text == _text) return;
        _text = text;
        _anchor = Math.Min(_anchor, text.Length);
        _focus = Math.Min(_focus, text.Length);
        RestartBlink();
        if (notify) OnValueChanged.Invoke(text);
    }

    private string CutToLimit(string text)
    {
        if (_characterLimit == 0 || text.Length <= _characterLimit) return text;
        int length = _characterLimit;
        // Never keep half of a surrogate pair.
        if (char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map)
    {
        // A copy starts idle, whatever state the template was in.
        IsEditing = false;
        _anchor = _focus = 0;
        _scroll = 0;
    }
}
