using System.Globalization;
using LunchLine.Platform.Core;

namespace LunchLine.Platform.UI;

/// <summary>
/// A one-line text field. A click focuses it; typed or committed text (including an input method's commits) is
/// appended, Backspace removes the last character, Enter or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;
    private string _composition = string.Empty;
    private Label? _textLabel;
    private Graphic? _placeholder;

    /// <summary>Raised with the text after every change.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when the field loses the focus.</summary>
    public event Action<string>? EndEdit;

    /// <summary>Setting the text raises <see cref="ValueChanged"/> when it differs; the limit is applied.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters (text elements) the field holds; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty and the field is not focused.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    /// <summary>True while the field takes the typed text.</summary>
    public bool IsFocused => IsShown && Engine.FocusedInputField == this;

    /// <summary>What the input method is composing, shown after the text until it is committed; not part of <see cref="Text"/>.</summary>
    public string Composition => _composition;

    /// <summary>Sets the text without raising the change notice.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes the text focus as a click would.</summary>
    public void Focus()
    {
        if (Interactable && IsShown)
            Engine.SetTextFocus(this);
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnHide()
    {
        base.OnHide();
        if (Engine.FocusedInputField == this)
            Engine.SetTextFocus(null);
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Focus();

    internal void Compose(string text)
    {
        var composing = new string([.. (text ?? string.Empty).Where(static c => !char.IsControl(c))]);
        if (composing == _composition)
            return;
        _composition = composing;
        Refresh();
    }

    internal void Type(string text)
    {
        // A commit ends the composition it came from.
        _composition = string.Empty;
        // Backspace and Enter arrive as keys; control characters in the text itself are dropped.
        if (text.Any(char.IsControl))
            text = new string(text.Where(static c => !char.IsControl(c)).ToArray());
        if (text.Length > 0)
            SetText(_text + text, notify: true);
        else
            Refresh();
    }

    internal void Backspace()
    {
        // While composing, the input method takes the key back out of its own composition.
        if (_composition.Length > 0)
            return;
        if (_text.Length == 0)
            return;
        var elements = StringInfo.ParseCombiningCharacters(_text);
        SetText(_text[..elements[^1]], notify: true);
    }

    internal void OnFocusChanged(bool focused)
    {
        // A composition the input method did not commit goes with the focus, as on a phone's keyboard.
        _composition = string.Empty;
        Refresh();
        if (!focused)
            EndEdit?.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0)
        {
            var info = new StringInfo(value);
            if (info.LengthInTextElements > CharacterLimit)
                value = info.SubstringByTextElements(0, CharacterLimit);
        }
        if (value == _text)
            return;
        _text = value;
        Refresh();
        if (notify)
            ValueChanged?.Invoke(value);
    }

    private void Refresh()
    {
        var focused = IsShown && Engine.FocusedInputField == this;
        if (_textLabel is { } label)
            label.Text = focused ? _text + _composition + "|" : _text;
        if (_placeholder is { } p)
            p.Enabled = _text.Length == 0 && !focused;
    }
}
