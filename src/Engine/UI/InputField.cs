using System.Numerics;
using System.Text;

namespace Overtake.Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts and how it shows them.</summary>
public enum ContentType
{
    Standard,
    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with a minus sign first.</summary>
    DecimalNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, spaces and apostrophes; each word starts upper case.</summary>
    Name,
    EmailAddress,
    /// <summary>Any character, shown as asterisks.</summary>
    Password,
    /// <summary>Digits, shown as asterisks.</summary>
    Pin,
}

/// <summary>
/// A one-line text entry: tap to focus, type with the keyboard (Backspace, Delete, arrows, Home, End; Enter
/// submits, Escape stops editing). <see cref="CharacterLimit"/> counts UTF-16 units and never splits a
/// surrogate pair. The text shows in <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Control
{
    readonly StringBuilder buffer = new();
    string text = "";
    int caret;
    float blink;

    Text? textComponent;
    Graphic? placeholder;

    public Text? TextComponent { get => textComponent; set { textComponent = value; Show(); } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Show(); } }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }

    /// <summary>Typed letters become upper case.</summary>
    public bool UpperCase { get; set; }

    public bool ReadOnly { get; set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>Raised with the text after each change by typing or by <see cref="Content"/>.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text when editing stops (Enter, Escape, a tap elsewhere, <see cref="Unfocus"/>).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => GameHost.Current?.GetSystem<UiSystem>().FocusedField == this;

    /// <summary>The caret's index in the text (UTF-16 units).</summary>
    public int CaretPosition { get => caret; set => caret = SafeIndex(Math.Clamp(value, 0, text.Length)); }

    /// <summary>The text; setting it applies the limit, the content type and the case option.</summary>
    public string Content
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string value, bool notify)
    {
        buffer.Clear();
        value ??= "";
        for (int i = 0; i < value.Length; i++)
        {
            int cp = value[i];
            if (char.IsHighSurrogate(value[i]) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { cp = char.ConvertToUtf32(value[i], value[i + 1]); i++; }
            Insert(cp, buffer.Length);
        }
        Commit(notify, buffer.Length);
    }

    public void Focus()
    {
        if (!IsActiveAndEnabled || ReadOnly) return;
        GameHost.Current?.GetSystem<UiSystem>().Focus(this);
        caret = text.Length;
        blink = 0f;
    }

    public void Unfocus()
    {
        if (IsFocused) GameHost.Current?.GetSystem<UiSystem>().Unfocus();
    }

    internal void EndEdit() => OnEndEdit.Invoke(text);

    protected override void PointerDown(PointerEvent e) => Focus();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) GameHost.Current?.GetSystem<UiSystem>().Unfocus();
    }

    protected override void Awake()
    {
        base.Awake();
        Show();
    }

    protected override void LateUpdate()
    {
        blink += Time.UnscaledDeltaTime;
        if (!IsFocused || GameHost.Current is not { } host) return;
        var input = host.GetSystem<InputSystem>();
        buffer.Clear().Append(text);
        int at = caret;
        bool changed = false;
        var typed = input.TypedText;
        for (int i = 0; i < typed.Count; i++)
        {
            int before = buffer.Length;
            Insert(typed[i], at);
            if (buffer.Length != before) { at += buffer.Length - before; changed = true; }
        }
        if (input.WasKeyRepeated(Key.Backspace) && at > 0)
        {
            int n = at >= 2 && char.IsLowSurrogate(buffer[at - 1]) && char.IsHighSurrogate(buffer[at - 2]) ? 2 : 1;
            buffer.Remove(at - n, n);
            at -= n;
            changed = true;
        }
        if (input.WasKeyRepeated(Key.Delete) && at < buffer.Length)
        {
            int n = at + 1 < buffer.Length && char.IsHighSurrogate(buffer[at]) && char.IsLowSurrogate(buffer[at + 1]) ? 2 : 1;
            buffer.Remove(at, n);
            changed = true;
        }
        if (input.WasKeyRepeated(Key.Left) && at > 0) at -= at >= 2 && char.IsLowSurrogate(buffer[at - 1]) ? 2 : 1;
        if (input.WasKeyRepeated(Key.Right) && at < buffer.Length) at += at + 1 < buffer.Length && char.IsHighSurrogate(buffer[at]) ? 2 : 1;
        if (input.WasKeyPressed(Key.Home)) at = 0;
        if (input.WasKeyPressed(Key.End)) at = buffer.Length;
        if (changed) Commit(true, at);
        else caret = Math.Clamp(at, 0, text.Length);
        if (input.WasKeyPressed(Key.Enter))
        {
            OnSubmit.Invoke(text);
            Unfocus();
        }
        else if (input.WasKeyPressed(Key.Escape)) Unfocus();
        if (changed) blink = 0f;
    }

    void Commit(bool notify, int newCaret)
    {
        var s = buffer.ToString();
        bool changed = s != text;
        text = s;
        caret = SafeIndex(Math.Clamp(newCaret, 0, text.Length));
        Show();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    int SafeIndex(int i) => i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]) ? i - 1 : i;

    /// <summary>Inserts one code point at <paramref name="at"/> in the buffer when the content type, the limit and the read-only switch allow it.</summary>
    void Insert(int cp, int at)
    {
        if (ReadOnly || cp < 32 || cp == 127 || (cp >= 0xD800 && cp <= 0xDFFF) || cp > 0x10FFFF) return;
        if (UpperCase && cp < 0x10000) cp = char.ToUpperInvariant((char)cp);
        if (!Accepts(cp, at)) return;
        if (ContentType == ContentType.Name && cp < 0x10000 && char.IsLetter((char)cp) && (at == 0 || buffer[at - 1] == ' ')) cp = char.ToUpperInvariant((char)cp);
        int units = cp >= 0x10000 ? 2 : 1;
        // A pair that does not fit whole is left out whole.
        if (CharacterLimit > 0 && buffer.Length + units > CharacterLimit) return;
        if (units == 2) buffer.Insert(at, char.ConvertFromUtf32(cp));
        else buffer.Insert(at, (char)cp);
    }

    bool Accepts(int cp, int at)
    {
        bool digit = cp >= '0' && cp <= '9';
        bool letter = cp < 0x10000 && char.IsLetter((char)cp);
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.Pin:
                if (digit) return !(at == 0 && buffer.Length > 0 && buffer[0] == '-');
                return cp == '-' && at == 0 && ContentType == ContentType.IntegerNumber && (buffer.Length == 0 || buffer[0] != '-');
            case ContentType.DecimalNumber:
                if (digit) return !(at == 0 && buffer.Length > 0 && buffer[0] == '-');
                if (cp == '-') return at == 0 && (buffer.Length == 0 || buffer[0] != '-');
                return cp == '.' && buffer.ToString().IndexOf('.') < 0;
            case ContentType.Alphanumeric:
                return cp < 128 && (digit || letter);
            case ContentType.Name:
                return letter || cp == ' ' || cp == '\'';
            case ContentType.EmailAddress:
                return cp < 128 && (digit || letter || "!#$%&'*+-/=?^_`{|}~.@".IndexOf((char)cp) >= 0);
            default:
                return true;
        }
    }

    void Show()
    {
        if (TextComponent is { } t)
        {
            t.RichTextEnabled = false;
            t.Content = ContentType is ContentType.Password or ContentType.Pin ? new string('*', CountCodepoints(text)) : text;
        }
        if (Placeholder is { } p) p.Enabled = text.Length == 0;
    }

    static int CountCodepoints(ReadOnlySpan<char> s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++) { if (!char.IsLowSurrogate(s[i])) n++; }
        return n;
    }

    /// <summary>Where the caret is drawn, in the text component's local units; false when it is hidden (not focused, or blinking off).</summary>
    internal bool CaretLocal(out Vector2 bottom, out float height)
    {
        bottom = default;
        height = 0f;
        if (!IsFocused || TextComponent is not { } t || ((int)(blink / 0.5f) & 1) == 1) return false;
        var glyphs = t.Glyphs;
        var f = t.Font;
        float size = t.UsedFontSize;
        int index = CountCodepoints(text.AsSpan(0, Math.Min(caret, text.Length)));
        var r = t.RectTransform?.Rect ?? default;
        Vector2 pen;
        if (glyphs.Count == 0)
        {
            float x = (int)t.Alignment % 3 switch { 0 => r.X, 1 => r.Center.X, _ => r.XMax };
            int row = (int)t.Alignment / 3;
            float lh = f.LineHeight(size);
            float top = row switch { 0 => r.YMax, 1 => r.Center.Y + lh * 0.5f, _ => r.Y + lh };
            pen = new Vector2(x, top - f.Ascent(size));
        }
        else if (index < glyphs.Count) pen = glyphs[index].Position;
        else
        {
            var g = glyphs[^1];
            pen = g.Position + new Vector2(f.Advance(g.Codepoint, g.Size, g.Bold), 0f);
        }
        float descent = f.LineHeight(size) - f.Ascent(size);
        bottom = new Vector2(pen.X, pen.Y - descent * 0.8f);
        height = size;
        return true;
    }
}
