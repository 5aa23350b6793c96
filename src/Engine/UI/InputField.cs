/*
 * Edits a string from keyboard input and shows it through a separate text component, placeholder
 * and caret graphic. Focus follows the UI system's selection: OnSelect and OnDeselect run Begin
 * and End, which open and close an editing session. While focused, ProcessKeyboard turns keys into
 * Insert, the delete methods or caret moves, and every text change goes through SetText, which
 * applies the limits, refreshes the display and raises the change event. The caret is an index in
 * UTF-16 units shared by the editing, hit-testing and drawing code, which relies on the displayed
 * text having the same length as the stored one.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// A text box: tap to focus, type, paste (Ctrl+V), move the caret, Backspace/Delete, a character
/// limit and a content type that filters what may be typed. Raises value-changed on every edit,
/// submit on Enter and end-edit when the focus leaves; Escape ends editing and restores the text
/// it had when editing began.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public enum ContentKind { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password }
    public enum LineKind { SingleLine, MultiLineSubmit, MultiLineNewline }

    /// <summary>
    /// All in seconds: the wait before a held key repeats, the gap between repeats, and the length
    /// of each shown or hidden half of the blink.
    /// </summary>
    const float RepeatDelay = 0.5f, RepeatInterval = 0.05f, BlinkSeconds = 0.5f;

    string text = "";
    Text? textComponent;
    Graphic? placeholder;
    int characterLimit;
    ContentKind contentType;
    LineKind lineType;
    Color caretColor = new(0.2f, 0.2f, 0.2f);
    float caretWidth = 3f;

    [NonSerializedField] bool focused;
    [NonSerializedField] int caret;
    /// <summary>
    /// The text as it was when the session began, which Escape puts back.
    /// </summary>
    [NonSerializedField] string original = "";
    [NonSerializedField] InputCaret? caretGraphic;
    [NonSerializedField] float blinkStart;
    [NonSerializedField] Key repeatKey;
    [NonSerializedField] float repeatNext;
    [NonSerializedField] readonly StringBuilder edit = new();

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public Text? TextComponent
    {
        get => textComponent;
        // Rich text is turned off so that typed tags appear literally and displayed indices match
        // those of the stored text.
        set { textComponent = value; if (value is not null) value.SupportRichText = false; Show(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Show(); } }

    /// <summary>Largest number of characters; 0 for no limit.</summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = Math.Max(0, value); SetText(text, true); } }
    /// <summary>
    /// Shows the text again because Password masks it; characters already present are not filtered
    /// again.
    /// </summary>
    public ContentKind ContentType { get => contentType; set { contentType = value; Show(); } }
    public LineKind LineType { get => lineType; set => lineType = value; }
    public Color CaretColor { get => caretColor; set => caretColor = value; }
    public float CaretWidth { get => caretWidth; set => caretWidth = value; }

    public bool IsFocused => focused;
    public bool MultiLine => lineType != LineKind.SingleLine;

    /// <summary>Caret position in UTF-16 units from the start of the text.</summary>
    public int CaretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, text.Length); RestartBlink(); }
    }

    protected override bool IsSelected => focused;

    void SetText(string? value, bool notify)
    {
        value ??= "";
        // Line breaks go before the limit is applied, so they do not use it up: "a", a line break
        // and "bc" with a limit of 3 keep all three letters.
        if (lineType == LineKind.SingleLine && (value.Contains('\n') || value.Contains('\r'))) value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Unchanged text refreshes the display but raises no event, so reapplying a limit notifies
        // only if something was cut.
        if (value == text) { Show(); return; }
        text = value;
        // The caret is brought into range before Show and the event, so a handler sees text and
        // caret that agree.
        caret = Math.Clamp(caret, 0, text.Length);
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    void Show()
    {
        var t = textComponent.OrNull();
        // One star per UTF-16 unit, not per visible character, keeps caret indices valid on the
        // masked text.
        if (t is not null) t.Value = contentType == ContentKind.Password ? new string('*', text.Length) : text;
        var p = placeholder.OrNull();
        if (p is not null && p.Enabled != (text.Length == 0)) p.Enabled = text.Length == 0;
        caretGraphic.OrNull()?.SetVerticesDirty();
    }

    // ----- focus -----

    /// <summary>Focuses the field for typing (the caret goes to the end).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var system = UISystem.Get();
        // Selecting the object starts the session through OnSelect; an object that is already
        // selected gets no such change here, so Begin is called directly.
        if (system.SelectedObject != GameObject) system.SetSelectedGameObject(GameObject);
        else Begin();
    }

    public void DeactivateInputField()
    {
        var system = UISystem.Find();
        // Clearing the selection ends the session through OnDeselect; End is called directly only
        // if something else, or nothing, is selected.
        if (system?.SelectedObject == GameObject) system.SetSelectedGameObject(null);
        else End();
    }

    void Begin()
    {
        // A second call during a session must not overwrite the saved original or move the caret
        // to the end.
        if (focused || !IsInteractable()) return;
        focused = true;
        original = text;
        caret = text.Length;
        EnsureCaret();
        RestartBlink();
    }

    void End()
    {
        // Lets OnEndEdit fire once per session however many paths lead here. The flag is cleared
        // before the event, so a handler that deactivates the field again returns at this point.
        if (!focused) return;
        focused = false;
        repeatKey = Key.None;
        caretGraphic.OrNull()?.SetVerticesDirty();
        OnEndEdit.Invoke(text);
    }

    public void OnSelect() => Begin();
    public void OnDeselect() => End();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Activation puts the caret at the end, so it has to come before the tapped position is
        // applied; if the tap cannot be mapped, the caret stays there.
        if (!focused) ActivateInputField();
        var t = textComponent.OrNull();
        if (t is null || !t.RectTransform.ScreenToLocal(e.Position, out var local)) return;
        caret = NearestIndex(t, local);
        RestartBlink();
    }

    /// <summary>
    /// Finds the index whose caret position is closest to the point by testing the leading and
    /// trailing edge of each laid-out character. Vertical distance counts four times, so the tapped
    /// line wins: a character 30 units sideways scores 30, one directly below by 20 units scores
    /// 80.
    /// </summary>
    static int NearestIndex(Text t, System.Numerics.Vector2 local)
    {
        var layout = t.CurrentLayout;
        int best = t.Value.Length;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < layout.CharCount; i++)
        {
            var c = layout[i];
            float dy = MathF.Abs(c.Pen.Y + c.Size * 0.3f - local.Y);
            float dxStart = MathF.Abs(c.Pen.X - local.X), dxEnd = MathF.Abs(c.Pen.X + c.Advance - local.X);
            float d0 = dy * 4 + dxStart, d1 = dy * 4 + dxEnd;
            if (d0 < bestDistance) { bestDistance = d0; best = c.SourceIndex; }
            // The trailing edge means the index after the character, one or two units on. A line
            // break offers no trailing edge, since that index belongs to the next line.
            if (d1 < bestDistance && c.Codepoint != '\n') { bestDistance = d1; best = c.SourceIndex + char.ConvertFromUtf32(c.Codepoint).Length; }
        }
        return Math.Clamp(best, 0, t.Value.Length);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (focused) DeactivateInputField();
    }

    // ----- typing -----

    /// <summary>Reads this frame's keys and typed characters (the UI calls it while the field is focused).</summary>
    internal void ProcessKeyboard(InputState input)
    {
        if (!focused) return;
        // A field that becomes disabled or non-interactable during a session closes it instead of
        // taking more keys.
        if (!IsActiveAndEnabled || !IsInteractable()) { DeactivateInputField(); return; }
        float now = Time.UnscaledTime;
        // Asks for a redraw only when the blink phase differs from the one last painted. At 0.7
        // seconds after the restart, 0.7 / 0.5 truncates to 1, which is odd and therefore hidden.
        if (((int)((now - blinkStart) / BlinkSeconds) & 1) != (caretGraphic?.shownPhase ?? 0)) caretGraphic?.SetVerticesDirty();

        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (input.GetKeyDown(Key.Escape))
        {
            // cancel: back to what the field held before editing
            SetText(original, notify: true);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            if (lineType == LineKind.MultiLineNewline) Insert("\n");
            else
            {
                // Submit is raised before the session closes, so handlers get OnSubmit first and
                // OnEndEdit after it.
                OnSubmit.Invoke(text);
                DeactivateInputField();
                return;
            }
        }
        // Pasted text takes the same path as typed text, so the content filter and limit apply to
        // both. Typed characters are ignored while Ctrl is held.
        if (ctrl && input.GetKeyDown(Key.V)) Insert(Clipboard.Text);
        else if (ctrl && input.GetKeyDown(Key.C)) Clipboard.Text = contentType == ContentKind.Password ? "" : text;
        else if (!ctrl && input.TypedText.Length > 0) Insert(input.TypedText);

        if (Repeats(input, Key.Backspace, now)) DeleteBack();
        if (Repeats(input, Key.Delete, now)) DeleteForward();
        if (Repeats(input, Key.Left, now)) MoveCaret(-1);
        if (Repeats(input, Key.Right, now)) MoveCaret(1);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = text.Length;
    }

    /// <summary>
    /// Reports a key on its first press and then at intervals while held: pressed at 10.0, it fires
    /// at 10.0, from 10.5, and then every 0.05 seconds, at most once per call. One repeatKey is
    /// shared, so the latest key pressed takes over.
    /// </summary>
    bool Repeats(InputState input, Key key, float now)
    {
        if (input.GetKeyDown(key)) { repeatKey = key; repeatNext = now + RepeatDelay; return true; }
        if (repeatKey == key && input.GetKey(key) && now >= repeatNext) { repeatNext = now + RepeatInterval; return true; }
        if (repeatKey == key && !input.GetKey(key)) repeatKey = Key.None;
        return false;
    }

    void Insert(string typed)
    {
        edit.Clear();
        // With a limit of 10 and 8 characters held, 2 fit; at or over the limit the loop does not
        // run at all.
        int room = characterLimit > 0 ? characterLimit - text.Length : int.MaxValue;
        for (int i = 0; i < typed.Length && edit.Length < room; i++)
        {
            char c = typed[i];
            if (c == '\r') continue;
            if (c == '\n' && lineType == LineKind.SingleLine) continue;
            // A surrogate pair is taken or dropped whole, so half a character never gets in from
            // it. Only Standard and Password accept pairs, and only with room for both units.
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length)
            {
                if (contentType is ContentKind.Standard or ContentKind.Password && edit.Length + 2 <= room) edit.Append(c).Append(typed[++i]);
                else i++;
                continue;
            }
            // The position passed is where the character will land, counting those already
            // accepted from the same input.
            if (Accepts(c, caret + edit.Length, edit)) edit.Append(c);
        }
        if (edit.Length == 0) return;
        var inserted = edit.ToString();
        int at = caret;
        // The caret moves before SetText so that change handlers already see it behind the new
        // text: inserting "xy" at 2 in "abcd" gives "abxycd" and caret 4.
        caret += inserted.Length;
        SetText(text.Insert(at, inserted), notify: true);
        RestartBlink();
    }

    bool Accepts(char c, int position, StringBuilder pending)
    {
        if (char.IsControl(c) && c != '\n') return false;
        switch (contentType)
        {
            case ContentKind.IntegerNumber:
                // A minus is accepted only at the very front and only once, so pasting "--5" into
                // an empty field yields "-5".
                return char.IsAsciiDigit(c) || (c == '-' && position == 0 && !text.StartsWith('-'));
            case ContentKind.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return position == 0 && !text.StartsWith('-');
                // The pending characters are not in the text yet, so they are checked too: pasting
                // "1.2.3" yields "1.23".
                return c == '.' && !text.Contains('.') && !pending.ToString().Contains('.');
            case ContentKind.Alphanumeric:
                return char.IsLetterOrDigit(c);
            case ContentKind.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-';
            case ContentKind.EmailAddress:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c);
            default:
                return true;
        }
    }

    void DeleteBack()
    {
        if (caret <= 0) return;
        // Removes both units of a surrogate pair together; deleting one would leave a broken
        // character.
        int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        caret -= n;
        SetText(text.Remove(caret, n), notify: true);
        RestartBlink();
    }

    void DeleteForward()
    {
        if (caret >= text.Length) return;
        int n = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
        // The caret stays put, because the following text moves up to it.
        SetText(text.Remove(caret, n), notify: true);
        RestartBlink();
    }

    void MoveCaret(int dir)
    {
        int next = caret + dir;
        // Steps over a whole surrogate pair so the caret never stops inside one. Moves past either
        // end are clamped by CaretPosition.
        if (dir < 0 && next > 0 && char.IsLowSurrogate(text[next]) && char.IsHighSurrogate(text[next - 1])) next--;
        if (dir > 0 && next < text.Length && char.IsLowSurrogate(text[next])) next++;
        CaretPosition = next;
    }

    void RestartBlink()
    {
        // Restarting the phase makes the caret visible right after an edit or move; without a
        // running world the clock is not read.
        blinkStart = World.IsRunning ? Time.UnscaledTime : 0f;
        caretGraphic.OrNull()?.SetVerticesDirty();
    }

    // ----- caret drawing -----

    void EnsureCaret()
    {
        var t = textComponent.OrNull();
        // Reuses a living caret, so repeated sessions do not pile up objects.
        if (t is null || caretGraphic.IsAlive()) return;
        var go = new GameObject("Caret", t.Transform);
        var rt = go.AddComponent<RectTransform>();
        // Sharing the text's pivot and stretching over it lets CaretRect's text-space rectangle be
        // painted unchanged in the caret's own space.
        rt.Pivot = t.RectTransform.Pivot;
        rt.Stretch();
        caretGraphic = go.AddComponent<InputCaret>();
        caretGraphic.field = this;
        caretGraphic.RaycastTarget = false;
    }

    /// <summary>Where the caret is drawn, in the text component's space.</summary>
    internal bool CaretRect(out Rect rect)
    {
        rect = default;
        var t = textComponent.OrNull();
        if (!focused || t is null) return false;
        var layout = t.CurrentLayout;
        // The stored index works directly on the layout because Show keeps the displayed text the
        // same length, even for passwords.
        int displayIndex = caret;
        var pen = layout.CaretPosition(displayIndex, out float size);
        if (size <= 0) size = t.FontSize;
        if (layout.CharCount == 0)
        {
            // an empty field: the caret sits where the first character would go
            var r = t.RectTransform.Rect;
            float lineH = t.Font.LineHeightAt(size);
            // Follows the text's vertical alignment: centred in a rectangle from 0 to 60 with a
            // line height of 20, the top is 40 and the caret spans 20 to 40.
            float top = t.Alignment.Vertical() switch { 1f => r.YMax, 0f => r.YMin + lineH, _ => r.Center.Y + lineH * 0.5f };
            float x = r.XMin + r.Width * t.Alignment.Horizontal();
            rect = new Rect(x - caretWidth * 0.5f, top - lineH, caretWidth, lineH);
            return true;
        }
        float ascent = t.Font.AscentAt(size), descent = t.Font.DescentAt(size);
        rect = new Rect(pen.X - caretWidth * 0.5f, pen.Y - descent, caretWidth, ascent + descent);
        return true;
    }

    internal bool CaretVisibleNow => focused && (((int)((Time.UnscaledTime - blinkStart) / BlinkSeconds)) & 1) == 0;

    /// <summary>The blinking caret, drawn over the field's text.</summary>
    internal sealed class InputCaret : Graphic
    {
        internal InputField? field;
        internal int shownPhase;

        protected internal override void OnPopulate(UIPainter painter)
        {
            var f = field.OrNull();
            // The phase is recorded even when nothing is drawn; otherwise ProcessKeyboard would
            // keep seeing a mismatch and request a redraw each time.
            shownPhase = f is not null && f.CaretVisibleNow ? 0 : 1;
            if (f is null || !f.CaretVisibleNow || !f.CaretRect(out var r)) return;
            painter.Quad(r, f.caretColor);
        }
    }
}
