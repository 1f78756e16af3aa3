namespace IslandLegions.Engine.UI;

/// <summary>
/// A one-line text box. A tap focuses it; while focused it takes the characters typed this frame
/// (<see cref="Input.inputString"/>), filtered by <see cref="contentType"/> and cut at
/// <see cref="characterLimit"/>; Backspace deletes, Enter or Escape or a press elsewhere ends the
/// edit. The label shows the text, or the placeholder while it is empty.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    public Text textComponent;
    public Graphic placeholder;
    public InputContentType contentType = InputContentType.Standard;
    /// <summary>Most characters kept; 0 means no limit.</summary>
    public int characterLimit;
    public bool interactable = true;

    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();

    string _text = "";
    float _focusTime;

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == _text) { Refresh(); return; }
            _text = v;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>The caret blinks twice a second while focused.</summary>
    public bool caretVisible => isFocused && (Time.unscaledTime - _focusTime) % 1f < 0.5f;

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable && CanvasGroup.AllowsInteraction(transform)) Select();
    }

    public void Select()
    {
        if (isFocused) return;
        if (EventSystem.selected != null && EventSystem.selected != this) EventSystem.selected.Deselect();
        isFocused = true;
        _focusTime = Time.unscaledTime;
        EventSystem.selected = this;
    }

    public void Deselect()
    {
        if (!isFocused) return;
        isFocused = false;
        if (EventSystem.selected == this) EventSystem.selected = null;
        onEndEdit.Invoke(_text);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Deselect();

    protected override void Update()
    {
        if (!isFocused) return;
        string typed = Input.inputString;
        string t = _text;
        bool end = false;
        foreach (char c in typed)
        {
            if (c == '\b') { if (t.Length > 0) t = t[..^1]; continue; }
            if (c == '\n' || c == '\r') { end = true; break; }
            if (characterLimit > 0 && t.Length >= characterLimit) continue;
            if (AcceptsAt(c, t)) t += c;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && t.Length > 0 && !typed.Contains('\b')) t = t[..^1];
        if (t != _text) { _focusTime = Time.unscaledTime; text = t; }
        if (end || Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Escape)) Deselect();
    }

    bool AcceptsAt(char c, string current) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && current.Length == 0,
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null && placeholder.gameObject != gameObject) placeholder.gameObject.SetActive(_text.Length == 0);
    }

    protected internal override void OnCloned(Component original)
    {
        onValueChanged = new UiEvent<string>();
        onEndEdit = new UiEvent<string>();
        isFocused = false;
    }
}
