using Zarn.Platform.Input;
using Zarn.Platform.Mathx;
using Zarn.Platform.Scene;

namespace Zarn.Platform.Widgets;

/// A one-line text field: focus by click, typing, caret, password masking and a character limit.
/// It draws its own text inside its object's rectangle; an Image on the same object gives the box.
public sealed class InputField : Component, IKeyboardFocusable, IPointerClickHandler
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text)
            {
                return;
            }
            _text = v;
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            OnValueChanged.Invoke(_text);
        }
    }

    public string Placeholder { get; set; } = "";

    public bool IsPassword { get; set; }

    public char MaskCharacter { get; set; } = '*';

    /// 0 means no limit.
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    public int CaretPosition { get; set; }

    public float FontSize { get; set; } = 26f;

    public Color TextColor { get; set; } = Color.FromBytes(30, 30, 40);

    public Color PlaceholderColor { get; set; } = Color.FromBytes(120, 120, 130);

    /// Inner margin between the box edge and the text, in canvas units.
    public float Padding { get; set; } = 14f;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// Called when the field loses focus or Enter is pressed.
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// What the field shows: the text, or as many mask characters for a password.
    public string DisplayText => IsPassword ? new string(MaskCharacter, _text.Length) : _text;

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        CaretPosition = Math.Min(CaretPosition, _text.Length);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Focus is given by the event system on press; a click only puts the caret at the end.
        CaretPosition = _text.Length;
    }

    void IKeyboardFocusable.OnFocus()
    {
        if (!Interactable)
        {
            return;
        }
        IsFocused = true;
        CaretPosition = _text.Length;
    }

    void IKeyboardFocusable.OnBlur()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    void IKeyboardFocusable.OnText(string text)
    {
        if (!IsFocused || string.IsNullOrEmpty(text))
        {
            return;
        }
        var clean = new string(text.Where(ch => !char.IsControl(ch)).ToArray());
        if (CharacterLimit > 0)
        {
            clean = clean[..Math.Min(clean.Length, Math.Max(0, CharacterLimit - _text.Length))];
        }
        if (clean.Length == 0)
        {
            return;
        }
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        _text = _text.Insert(caret, clean);
        CaretPosition = caret + clean.Length;
        OnValueChanged.Invoke(_text);
    }

    void IKeyboardFocusable.OnKey(Key key)
    {
        if (!IsFocused)
        {
            return;
        }
        var caret = Math.Clamp(CaretPosition, 0, _text.Length);
        switch (key)
        {
            case Key.Backspace when caret > 0:
                _text = _text.Remove(caret - 1, 1);
                CaretPosition = caret - 1;
                OnValueChanged.Invoke(_text);
                break;
            case Key.Delete when caret < _text.Length:
                _text = _text.Remove(caret, 1);
                OnValueChanged.Invoke(_text);
                break;
            case Key.Left:
                CaretPosition = Math.Max(0, caret - 1);
                break;
            case Key.Right:
                CaretPosition = Math.Min(_text.Length, caret + 1);
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = _text.Length;
                break;
            case Key.Enter:
                OnEndEdit.Invoke(_text);
                break;
        }
    }

    protected internal override void OnDisable()
    {
        if (IsFocused && SceneObject.Engine is { } engine && engine.Events.Focused == this)
        {
            engine.Events.Focus(null);
        }
    }

    private string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;
}
