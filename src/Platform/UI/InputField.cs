using System.Text;
using Platform.Input;
using Platform.Runtime;

namespace Platform.UI;

/// <summary>
/// A text field: focus by click, typing (any Unicode character), backspace, delete, arrows, home and end, paste,
/// a blinking caret, password masking, a character limit, a per-character filter, read-only mode and a
/// placeholder shown while empty. Value-changed runs on every edit, end-edit when focus leaves (or Enter on a
/// single line). The text label shows user text literally (no markup).
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private string _text = "";
    private Text? _textComponent;
    private int _caret;
    private float _blink;
    private Caret? _caretGraphic;

    /// <summary>The label that shows the text (by default the child "Text").</summary>
    public Text? TextComponent
    {
        get => _textComponent ??= SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        set => _textComponent = value;
    }

    /// <summary>Shown while the text is empty (by default the child "Placeholder").</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public LineType LineType { get; set; } = LineType.SingleLine;

    /// <summary>0: no limit; otherwise the most characters (text elements) the field holds.</summary>
    public int CharacterLimit { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>Whether a phone keyboard's separate input line would be hidden; the desktop has none (kept for callers).</summary>
    public bool ShouldHideMobileInput { get; set; }

    public char AsteriskChar { get; set; } = '*';

    /// <summary>
    /// Called for each typed character with the text, the insert position and the character; returns the
    /// character to insert, or '\0' to refuse it.
    /// </summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter in a single-line field: after the edit has ended, with the text.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>Calls bound in the template (no argument, or their own fixed one).</summary>
    public List<PersistentCall>? OnValueChangedCalls { get; set; }

    public List<PersistentCall>? OnEndEditCalls { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The text; setting it (from code) notifies value-changed when it differs.</summary>
    public string Value
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = TruncateElements(value, CharacterLimit);
        if (value == _text)
        {
            UpdateLabel();
            return;
        }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>What the label shows: the text or, for passwords and PINs, one mask character per character.</summary>
    public string DisplayText =>
        ContentType is InputContentType.Password or InputContentType.Pin
            ? new string(AsteriskChar, new StringInfoCount(_text).Count)
            : _text;

    protected internal override void Awake()
    {
        PersistentCall.BindAll(OnValueChangedCalls, OnValueChanged.AddPersistentCall, ToString());
        PersistentCall.BindAll(OnEndEditCalls, OnEndEdit.AddPersistentCall, ToString());
        Placeholder ??= SceneObject.Transform.Find("Placeholder")?.SceneObject.GetComponent<Graphic>();
    }

    protected internal override void Start() => UpdateLabel();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (!IsFocused) return;
        if (EventSystem.CurrentSelected == SceneObject) EventSystem.SetSelected(null);
        // The event system does not reach a field that is being switched off: the edit ends here.
        OnDeselect();
    }

    private void UpdateLabel()
    {
        var label = TextComponent;
        if (label != null)
        {
            label.RichText = false;
            label.Value = DisplayText;
            EnsureCaret(label);
        }
        if (Placeholder != null && Placeholder.SceneObject != SceneObject)
            Placeholder.Enabled = _text.Length == 0;
    }

    private void EnsureCaret(Text label)
    {
        if (_caretGraphic != null && !_caretGraphic.IsDestroyed) return;
        _caretGraphic = label.SceneObject.GetComponent<Caret>() ?? label.SceneObject.AddComponent<Caret>();
        _caretGraphic.Field = this;
        _caretGraphic.RaycastTarget = false;
    }

    /// <summary>Takes focus (as a click does).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.SetSelected(SceneObject);
    }

    /// <summary>Gives up focus (end-edit runs).</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.CurrentSelected == SceneObject) EventSystem.SetSelected(null);
        else if (IsFocused) OnDeselect();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (EventSystem.CurrentSelected != SceneObject) EventSystem.SetSelected(SceneObject);
    }

    public void OnSelect()
    {
        if (!IsInteractable())
        {
            // a disabled field does not keep the focus
            EventSystem.SetSelected(null);
            return;
        }
        IsFocused = true;
        _caret = _text.Length;
        _blink = 0;
    }

    public void OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public void OnUpdateSelected()
    {
        if (!IsFocused) return;
        _blink += Time.UnscaledDeltaTime;
        if (!IsInteractable())
        {
            EventSystem.SetSelected(null);
            return;
        }

        if (InputState.ControlHeld && InputState.GetKeyDown(KeyCode.V)) Insert(InputState.Source.GetClipboardText());
        else if (InputState.ControlHeld && InputState.GetKeyDown(KeyCode.C) && !IsMasked)
            InputState.Source.SetClipboardText(_text);
        else
        {
            foreach (var cp in InputState.Characters) Insert(char.ConvertFromUtf32(cp));
        }

        if (InputState.GetKeyDown(KeyCode.Backspace)) Backspace();
        if (InputState.GetKeyDown(KeyCode.Delete)) Delete();
        if (InputState.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(-1);
        if (InputState.GetKeyDown(KeyCode.RightArrow)) MoveCaret(1);
        if (InputState.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (InputState.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        if (InputState.GetKeyDown(KeyCode.Return) || InputState.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (LineType == LineType.MultiLine && !ReadOnly) Insert("\n");
            else
            {
                DeactivateInputField();
                OnSubmit.Invoke(_text);
            }
        }
    }

    private bool IsMasked => ContentType is InputContentType.Password or InputContentType.Pin;

    private void MoveCaret(int direction)
    {
        _blink = 0;
        if (direction < 0 && _caret > 0)
        {
            _caret--;
            if (_caret > 0 && char.IsLowSurrogate(_text[_caret]) && char.IsHighSurrogate(_text[_caret - 1])) _caret--;
        }
        else if (direction > 0 && _caret < _text.Length)
        {
            _caret++;
            if (_caret < _text.Length && char.IsLowSurrogate(_text[_caret]) && char.IsHighSurrogate(_text[_caret - 1])) _caret++;
        }
    }

    private void Backspace()
    {
        if (ReadOnly || _caret == 0) return;
        var start = _caret - 1;
        if (start > 0 && char.IsLowSurrogate(_text[start]) && char.IsHighSurrogate(_text[start - 1])) start--;
        var t = _text.Remove(start, _caret - start);
        _caret = start;
        SetText(t, notify: true);
        _blink = 0;
    }

    private void Delete()
    {
        if (ReadOnly || _caret >= _text.Length) return;
        var len = char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
        SetText(_text.Remove(_caret, len), notify: true);
        _blink = 0;
    }

    /// <summary>Inserts typed or pasted text at the caret through the filters and the limit.</summary>
    public void Insert(string input)
    {
        if (ReadOnly || string.IsNullOrEmpty(input)) return;
        var sb = new StringBuilder(_text);
        var caret = _caret;
        foreach (var rune in input.EnumerateRunes())
        {
            if (CharacterLimit > 0 && new StringInfoCount(sb.ToString()).Count >= CharacterLimit) break;
            var s = rune.ToString();
            if (s == "\r") continue;
            if (s == "\n" && LineType == LineType.SingleLine) continue;
            if (rune.Value < 32 && s != "\n") continue;
            if (s.Length == 1)
            {
                var ch = Validate(sb.ToString(), caret, s[0]);
                if (ch == '\0') continue;
                s = ch.ToString();
            }
            else if (!AcceptsByType(s, sb.ToString(), caret) || !FilterKeeps(sb.ToString(), caret, s))
            {
                continue;
            }
            sb.Insert(caret, s);
            caret += s.Length;
        }
        if (sb.ToString() == _text) return;
        _caret = caret;
        SetText(sb.ToString(), notify: true);
        _blink = 0;
    }

    private char Validate(string text, int pos, char ch)
    {
        if (!AcceptsByType(ch.ToString(), text, pos)) return '\0';
        return OnValidateInput != null ? OnValidateInput(text, pos, ch) : ch;
    }

    /// <summary>
    /// A character of two code units goes past the per-character filter one unit at a time; it is kept only when
    /// the filter keeps both units as they are (a digit filter refuses an emoji).
    /// </summary>
    private bool FilterKeeps(string text, int pos, string s)
    {
        if (OnValidateInput == null) return true;
        for (var i = 0; i < s.Length; i++)
            if (OnValidateInput(text, pos + i, s[i]) != s[i]) return false;
        return true;
    }

    /// <summary>Whether the content type lets <paramref name="s"/> in at <paramref name="pos"/> of the text being built.</summary>
    private bool AcceptsByType(string s, string text, int pos)
    {
        var c = s[0];
        var hasMinus = text.Contains('-');
        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !hasMinus),
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '.' || (c == '-' && pos == 0 && !hasMinus),
            InputContentType.Pin => char.IsAsciiDigit(c),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            InputContentType.EmailAddress => !char.IsWhiteSpace(c) && s.Length == 1 && c < 128,
            _ => true,
        };
    }

    private static string TruncateElements(string value, int limit)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(value);
        var n = 0;
        while (e.MoveNext())
        {
            if (++n > limit) return value[..e.ElementIndex];
        }
        return value;
    }

    private readonly struct StringInfoCount(string s)
    {
        public int Count { get; } = new System.Globalization.StringInfo(s).LengthInTextElements;
    }

    /// <summary>The caret's offset in the display text (masked text has one mask per character).</summary>
    internal int DisplayCaret =>
        IsMasked ? new StringInfoCount(_text[.._caret]).Count : _caret;

    internal bool CaretVisible => IsFocused && !ReadOnly && (int)(_blink * 2) % 2 == 0;

    /// <summary>Draws the blinking caret after the label's text.</summary>
    internal sealed class Caret : Graphic
    {
        public InputField? Field { get; set; }

        protected internal override void Populate(in DrawContext ctx)
        {
            var f = Field;
            if (f == null || f.IsDestroyed || !f.CaretVisible) return;
            var label = GetComponent<Text>();
            if (label == null) return;
            var (x, y, h) = label.CaretPlace(f.DisplayCaret);
            var ppu = ctx.PixelsPerUnit;
            var color = label.Color with { A = label.Color.A * ctx.Alpha };
            ctx.List.AddQuad(new RectF(ctx.ScreenRect.X + x * ppu, ctx.ScreenRect.Y + y * ppu, MathF.Max(1, 3 * ppu), h * ppu),
                color, this);
        }
    }
}
