/*
 * Implements a one-line text editor whose keyboard focus is held by UISystem. Edit changes the
 * _text buffer from the frame's input, and Changed then publishes it to _shown, which the text
 * getter, the events and the drawing read. Code that alters _text therefore has to finish with
 * Changed, or the visible text goes stale. DrawControl paints the box, the text or placeholder,
 * and the caret.
 */
using System.Numerics;
using System.Text;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;

namespace Quartermile.Engine.UI;

/// <summary>A one-line text box: click to focus, type, move the caret, Backspace and Delete (held keys repeat), Ctrl+V pastes, Enter ends the edit.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private readonly StringBuilder _text = new();
    private readonly Utf8Text _shown = new();
    private readonly Utf8Text _beforeCaret = new();
    private readonly Utf8Text _placeholder = new();
    /// <summary>
    /// Seconds until the held key fires again. One timer serves the editing keys, so the key
    /// pressed last takes over the repeat.
    /// </summary>
    private float _repeatTimer;
    private KeyCode _repeatKey;
    /// <summary>
    /// Seconds since the last edit or arrow move; starting again from 0 shows the caret at once.
    /// </summary>
    private float _blink;

    /// <summary>Raised on every change of the text.</summary>
    public UIEvent<string> onValueChanged = new();

    /// <summary>Raised when editing ends (Enter or a click elsewhere).</summary>
    public UIEvent<string> onEndEdit = new();

    /// <summary>Most characters (0 = no limit).</summary>
    public int characterLimit;

    /// <summary>Font size in canvas units.</summary>
    public int fontSize = 24;

    /// <summary>Text colour.</summary>
    public Color textColor = new(0.95f, 0.95f, 0.97f);

    /// <summary>Box colour when the field has no graphic of its own.</summary>
    public Color boxColor = new(0.07f, 0.08f, 0.11f, 0.85f);

    /// <summary>Shown greyed while the text is empty.</summary>
    public string placeholder { get => _placeholder.Value; set => _placeholder.Set(value); }

    /// <summary>The text.</summary>
    public string text
    {
        get => _shown.Value;
        set
        {
            _text.Clear();
            _text.Append(Clip(value ?? ""));
            caretPosition = _text.Length;
            // Setting the text from code raises no event, so an onValueChanged handler can assign
            // it without calling itself.
            Changed(notify: false);
        }
    }

    /// <summary>Caret index in the text.</summary>
    public int caretPosition { get; set; }

    /// <summary>True while the field takes typing.</summary>
    public bool isFocused => ReferenceEquals(Runtime.GetSystem<UISystem>().Focused, this);

    /// <summary>Takes the keyboard focus.</summary>
    public void ActivateInputField() => Runtime.GetSystem<UISystem>().Focus(this);

    /// <summary>Gives up the focus (ending the edit).</summary>
    public void DeactivateInputField()
    {
        var ui = Runtime.GetSystem<UISystem>();
        // Another field may hold the focus by now, and it must keep it.
        if (ReferenceEquals(ui.Focused, this)) ui.Focus(null);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) ActivateInputField();
    }

    internal void EndEdit() => onEndEdit.Invoke(text);

    private string Clip(string s)
    {
        // A Windows line break becomes a single space: "a\r\nb" turns into "a b".
        s = s.Replace("\r", "").Replace("\n", " ");
        return characterLimit > 0 && s.Length > characterLimit ? s[..characterLimit] : s;
    }

    /// <summary>
    /// Publishes the buffer. The event needs both notify and a true result from Set.
    /// </summary>
    private void Changed(bool notify)
    {
        caretPosition = Math.Clamp(caretPosition, 0, _text.Length);
        if (_shown.Set(_text.ToString()) && notify) onValueChanged.Invoke(_shown.Value);
        _blink = 0f;
    }

    /// <summary>Applies this frame's typing (called by the interface system while focused).</summary>
    internal void Edit(InputSystem input, float dt)
    {
        _blink += dt;
        // The caret can be set from outside without a range check, and an index outside the buffer
        // would make Insert or Remove throw.
        caretPosition = Math.Clamp(caretPosition, 0, _text.Length);
        bool changed = false;
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (ctrl && input.GetKeyDown(KeyCode.V))
        {
            string paste;
            // A failed clipboard read counts as an empty paste, which Insert turns down, so no
            // change is reported.
            try { paste = Clipboard.Text ?? ""; }
            catch (Exception e) { Debug.LogWarning($"paste failed: {e.Message}"); paste = ""; }
            changed |= Insert(paste);
        }
        else if (!ctrl && input.TypedText.Length > 0) changed |= Insert(input.TypedText);

        // Repeats is tested first so that its timer keeps running even when the caret is at the
        // start.
        if (Repeats(input, KeyCode.Backspace, dt) && caretPosition > 0)
        {
            _text.Remove(caretPosition - 1, 1);
            caretPosition--;
            changed = true;
        }
        if (Repeats(input, KeyCode.Delete, dt) && caretPosition < _text.Length)
        {
            // The caret index stays put, because the following text moves up to it.
            _text.Remove(caretPosition, 1);
            changed = true;
        }
        if (Repeats(input, KeyCode.LeftArrow, dt)) { caretPosition = Math.Max(0, caretPosition - 1); _blink = 0; }
        if (Repeats(input, KeyCode.RightArrow, dt)) { caretPosition = Math.Min(_text.Length, caretPosition + 1); _blink = 0; }
        if (input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        // All of the frame's edits give one notification, sent before Enter can end the edit.
        if (changed) Changed(notify: true);
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) DeactivateInputField();
    }

    private bool Insert(string s)
    {
        s = s.Replace("\r", "").Replace("\n", " ");
        // Only the remaining room is filled: with a limit of 10 and 8 characters present, a paste
        // of 5 keeps its first 2. Max guards against text already over a lowered limit, where the
        // room would be negative.
        if (characterLimit > 0) s = s[..Math.Min(s.Length, Math.Max(0, characterLimit - _text.Length))];
        if (s.Length == 0) return false;
        _text.Insert(caretPosition, s);
        caretPosition += s.Length;
        return true;
    }

    /// <summary>
    /// Returns true on the press, again after 0.45 s of holding, then about every 0.04 s, at most
    /// once per call.
    /// </summary>
    private bool Repeats(InputSystem input, KeyCode k, float dt)
    {
        if (input.GetKeyDown(k)) { _repeatKey = k; _repeatTimer = 0.45f; return true; }
        if (_repeatKey != k || !input.GetKey(k)) return false;
        _repeatTimer -= dt;
        if (_repeatTimer > 0f) return false;
        // Adding instead of assigning carries the overshoot forward, which keeps the average rate
        // steady: a timer at -0.01 restarts at 0.03.
        _repeatTimer += 0.04f;
        return true;
    }

    internal override void DrawControl(Rect screen, float scale)
    {
        if (targetGraphic is null) UIPainter.FillRounded(screen, 6f * scale, boxColor * CurrentTint);
        bool focused = isFocused;
        if (focused) UIPainter.Outline(screen, MathF.Max(1f, 2f * scale), new Color(1f, 0.55f, 0.1f, 0.9f));
        float size = MathF.Max(1f, fontSize * scale);
        float pad = 10f * scale;
        // A non-empty placeholder sets the line height even while text is shown, so both sit at
        // the same y.
        var lineHeight = UIPainter.Measure(_placeholder.Length > 0 ? _placeholder : _shown, size).Y;
        float y = screen.y + (screen.height - lineHeight) * 0.5f;
        UIPainter.BeginClip(screen);
        if (_shown.Length == 0 && !focused) UIPainter.Text(_placeholder, new Vector2(screen.x + pad, y), size, new Color(0.6f, 0.6f, 0.65f, 0.8f));
        else UIPainter.Text(_shown, new Vector2(screen.x + pad, y), size, textColor);
        // The caret shows for the first 0.55 s of each second.
        if (focused && (_blink % 1.0f) < 0.55f)
        {
            // The caret's x is the width of the text before it: at index 2 in "abcd", "ab" is
            // measured. The comparison covers a caret set beyond the end since the last Edit,
            // which would make the slice throw.
            _beforeCaret.Set(caretPosition >= _shown.Value.Length ? _shown.Value : _shown.Value[..caretPosition]);
            float cx = screen.x + pad + (_beforeCaret.Length == 0 ? 0f : UIPainter.Measure(_beforeCaret, size).X);
            UIPainter.Fill(new Rect(cx + 1f, y, MathF.Max(1f, 2f * scale), lineHeight), textColor);
        }
        UIPainter.EndClip();
    }
}
