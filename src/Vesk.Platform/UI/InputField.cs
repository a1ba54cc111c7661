/*
 * Edits one line of text in whole text elements, not chars, so the caret, the limit and deletion
 * all count a character and its marks as one. Focus makes the field the event system's focus,
 * Receive applies one batch of input, and Unfocus ends the edit and reports the text. Edits change
 * the text and caret first, then Refresh updates the display, and only then do OnValueChanged
 * listeners run.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vesk.Platform.UI;

/// <summary>
/// A one-line text entry. Tapping it focuses it; typed and pasted text (any Unicode, Japanese
/// included) goes in at the caret, up to <see cref="CharacterLimit"/> text elements.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";

    /// <summary>The text element that shows the entered text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public SceneObject? Placeholder { get; set; }

    /// <summary>Maximum length in text elements (a kana and a kanji count one each); 0 for none.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shows each entered text element as "●" (passwords); <see cref="Value"/> keeps the text.</summary>
    public bool Masked { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Caret position in text elements.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The whole text is selected (Ctrl+A): typing replaces it, Delete and Backspace clear it.</summary>
    public bool AllSelected { get; private set; }

    public ValueEvent<string> OnValueChanged { get; } = new();
    public ValueEvent<string> OnEndEdit { get; } = new();

    /// <summary>
    /// Setting a value turns null into empty text, cuts it to the limit and moves the caret to the
    /// end. Listeners are called even when the text is unchanged.
    /// </summary>
    public string Value
    {
        get => text;
        set
        {
            text = Limit(value ?? "");
            CaretPosition = new StringInfo(text).LengthInTextElements;
            Refresh();
            OnValueChanged.Invoke(text);
        }
    }

    protected internal override void Start() => Refresh();

    internal override void OnTap(Vector2 point) => Focus();

    public void Focus()
    {
        // A second tap on a focused field returns here, so the caret stays where it is.
        if (IsFocused || !IsInteractableInHierarchy) return;
        GameRuntime.Running.Events.SetFocus(this);
        IsFocused = true;
        CaretPosition = new StringInfo(text).LengthInTextElements;
    }

    internal void Unfocus()
    {
        // The guard makes OnEndEdit fire once for each time the field was focused.
        if (!IsFocused) return;
        IsFocused = false;
        AllSelected = false;
        OnEndEdit.Invoke(text);
    }

    internal void Receive(InputState input)
    {
        var changed = false;
        var length = new StringInfo(text).LengthInTextElements;
        // Selecting all in an empty field selects nothing.
        if (input.WasPressed(Key.SelectAll)) AllSelected = length > 0;
        // Copying comes before the edits because Cut empties the text just below. Masked text is
        // not copied.
        if (AllSelected && !Masked && (input.WasPressed(Key.Copy) || input.WasPressed(Key.Cut))) input.CopiedText = text;
        // The whole selection is replaced or cleared here, so Backspace and Delete are used up by
        // the clearing and do not also remove a typed element. Text and caret are reset before
        // Insert, which then has the full limit available.
        if (AllSelected
            && (input.TypedText.Length > 0 || input.WasPressed(Key.Cut) || input.WasPressed(Key.Backspace) || input.WasPressed(Key.Delete)))
        {
            changed = true;
            text = "";
            CaretPosition = 0;
            AllSelected = false;
            if (input.TypedText.Length > 0) Insert(input.TypedText);
        }
        else
        {
            if (input.TypedText.Length > 0) changed |= Insert(input.TypedText);
            // At the start of the text this passes −1, which DeleteAt turns down.
            if (input.WasPressed(Key.Backspace)) changed |= DeleteAt(CaretPosition - 1);
            if (input.WasPressed(Key.Delete)) changed |= DeleteAt(CaretPosition);
        }
        // Counted again because the edits may have changed the length that Right and End must stay
        // within.
        length = new StringInfo(text).LengthInTextElements;
        if (input.WasPressed(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.WasPressed(Key.Right)) CaretPosition = Math.Min(length, CaretPosition + 1);
        if (input.WasPressed(Key.Home)) CaretPosition = 0;
        if (input.WasPressed(Key.End)) CaretPosition = length;
        if (input.WasPressed(Key.Left) || input.WasPressed(Key.Right) || input.WasPressed(Key.Home) || input.WasPressed(Key.End)) AllSelected = false;
        // Several edits in one call lead to a single refresh and a single event.
        if (changed)
        {
            Refresh();
            OnValueChanged.Invoke(text);
        }
        if (input.WasPressed(Key.Enter)) GameRuntime.Running.Events.SetFocus(null);
    }

    /// <summary>
    /// Drops control characters, so pasted line breaks and tabs do not enter the line, then adds
    /// what fits. With a limit of 10 and 8 elements present, pasting 5 adds the first 2 and moves
    /// the caret by 2. Returns false when nothing was added.
    /// </summary>
    private bool Insert(string typed)
    {
        var clean = new StringBuilder();
        foreach (var ch in typed)
            if (!char.IsControl(ch)) clean.Append(ch);
        if (clean.Length == 0) return false;
        var elements = Elements(text);
        var room = CharacterLimit > 0 ? CharacterLimit - elements.Count : int.MaxValue;
        if (room <= 0) return false;
        var adding = Elements(clean.ToString()).Take(room).ToList();
        elements.InsertRange(CaretPosition, adding);
        text = string.Concat(elements);
        CaretPosition += adding.Count;
        return true;
    }

    private bool DeleteAt(int index)
    {
        var elements = Elements(text);
        if (index < 0 || index >= elements.Count) return false;
        elements.RemoveAt(index);
        text = string.Concat(elements);
        // Only a removal before the caret moves it. In "abc" with the caret at 2, Backspace leaves
        // "ac" and caret 1, while Delete leaves "ab" and caret 2.
        if (index < CaretPosition) CaretPosition--;
        return true;
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0) return value;
        var elements = Elements(value);
        return elements.Count <= CharacterLimit ? value : string.Concat(elements.Take(CharacterLimit));
    }

    /// <summary>
    /// Splits text into what a reader sees as characters: "e" followed by a combining accent is two
    /// chars but one entry.
    /// </summary>
    private static List<string> Elements(string s)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }

    private void Refresh()
    {
        // One dot stands for each text element, so the dots match the caret's units and not the
        // number of chars.
        if (TextComponent is not null) TextComponent.Value = Masked ? new string('●', new StringInfo(text).LengthInTextElements) : text;
        Placeholder?.SetActive(text.Length == 0);
    }
}
