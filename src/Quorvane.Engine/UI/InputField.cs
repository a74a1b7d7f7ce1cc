/*
 * Turns keyboard input into a string while focused and mirrors that string into two optional
 * visuals. Typed and assigned changes both run through SetText, which applies the length limit,
 * refreshes the visuals and decides whether to notify. A click or a direct call to
 * ActivateInputField sets IsFocused; until then Update and OnOverlay return at once. Enter, Escape
 * and losing the selection all end in DeactivateInputField, which raises OnEndEdit. No caret
 * position is kept, so edits happen at the end of the text.
 */
using Quorvane.Engine.Core;
using Quorvane.Engine.Input;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A single-line text field: pressing it focuses it, typed characters and Backspace edit it,
/// Enter or a press elsewhere ends editing. Raises <see cref="OnValueChanged"/> on every change
/// and <see cref="OnEndEdit"/> when editing ends. Shows its text in <see cref="TextComponent"/>
/// and the <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    private float caretTime;

    public RichText? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public UIEvent<string> OnValueChanged { get; set; } = new();
    public UIEvent<string> OnEndEdit { get; set; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string value, bool notify)
    {
        value ??= "";
        // A limit of zero or less means no limit. The cut comes before the comparison below, so
        // typing past a full field yields the same text and raises no event.
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) { Show(); return; }
        text = value;
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void Show()
    {
        if (TextComponent != null) TextComponent.Text = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void Start() => Show();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        IsFocused = true;
        caretTime = 0;
        EventSystem.Current?.SetSelected(SceneObject);
    }

    public void DeactivateInputField()
    {
        // Enter ends editing and a later deselect arrives here again; this guard keeps OnEndEdit
        // to one call per focus.
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(text);
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        caretTime += Time.UnscaledDeltaTime;
        string typed = TouchInput.TypedText;
        // Edits collect in a copy, so one frame raises at most one change event. Backspace goes
        // first, and Accepts sees the copy: with "5", Backspace and "-" in the same frame give "-"
        // in an integer field.
        string next = text;
        if (TouchInput.WasKeyPressed(Key.Backspace) && next.Length > 0) next = next[..^1];
        foreach (char c in typed)
            if (Accepts(c, next)) next += c;
        if (next != text) SetText(next, true);
        if (TouchInput.WasKeyPressed(Key.Enter) || TouchInput.WasKeyPressed(Key.Escape)) DeactivateInputField();
    }

    /// <summary>Whether a typed character may be added to the text.</summary>
    public bool Accepts(char c, string current)
    {
        // Control characters are refused for all content types. Only typed characters come through
        // here; assigned text is checked for length alone.
        if (char.IsControl(c)) return false;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    protected override void OnOverlay(IGraphics g)
    {
        // The caret blinks after the text while focused (drawn for overlay canvases).
        if (!IsFocused || TextComponent?.RectTransform is not { } rt || ((int)(caretTime * 2) & 1) == 1) return;
        var canvas = TextComponent.Canvas?.RootCanvas;
        if (canvas == null || canvas.RenderMode != RenderMode.ScreenSpaceOverlay) return;
        var size = TextComponent.TextSize;
        var r = rt.Rect;
        // The anchors are declared three to a row, so the remainder by 3 is the column: 0 left, 1
        // centre, 2 right.
        int a = (int)TextComponent.Alignment;
        // In a rectangle 200 wide, centred text 60 wide starts at (200 - 60) * 0.5 = 70, which
        // puts the caret at 70 + 60 + 2 = 132 from the left edge.
        float x = r.X + (r.Width - size.X) * (a % 3) * 0.5f + size.X + 2;
        float h = TextComponent.FontSize;
        float y0 = r.Y + (r.Height - h) / 2;
        var m = rt.WorldMatrix;
        var bl = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x, y0, 0), m);
        var tr = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x + 3, y0 + h, 0), m);
        g.DrawQuad(null, default, new(bl.X, bl.Y), new(tr.X, bl.Y), new(tr.X, tr.Y), new(bl.X, tr.Y), TextComponent.Color);
    }
}
