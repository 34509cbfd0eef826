/*
 * Holds the field's text and announces changes and ended edits through two subjects. Typed
 * characters, pastes and assignments alike pass through the Text setter, which limits and stores
 * the value, refreshes the labels and then notifies. Focus is owned by InputSystem: Focus only
 * asks it, and it calls SetFocused on the field that loses focus and on the one that gains it.
 */
using R3;

namespace MofuruReversi.Platform;

/// <summary>A one-line text entry. It takes typed characters while focused.</summary>
public sealed class InputField : Component
{
    private readonly Subject<string> _onValueChanged = new();
    private readonly Subject<string> _onEndEdit = new();
    private string _text = "";

    public Observable<string> OnValueChanged => _onValueChanged;

    public Observable<string> OnEndEdit => _onEndEdit;

    /// <summary>The label that shows the text (a child Text).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; internal set; }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            // Equal text raises nothing: with a limit of 3, typing d after abc gives abcd, which
            // is cut to abc and ends here.
            if (v == _text) return;
            _text = v;
            Refresh();
            _onValueChanged.OnNext(v);
        }
    }

    public void Focus()
    {
        if (!Interactable) return;
        Host.Input.Focus(this);
    }

    internal void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (!focused) _onEndEdit.OnNext(_text);
    }

    internal void Type(string chars)
    {
        foreach (var ch in chars)
        {
            if (ch == '\b') { if (_text.Length > 0) Text = _text[..^1]; }
            else if (!char.IsControl(ch)) Text = _text + ch;
        }
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Value = _text;
        Placeholder?.GameObject.SetActive(_text.Length == 0);
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable()
    {
        // Losing focus raises OnEndEdit; destruction disables first, so that happens before
        // OnDestroy disposes the subjects.
        if (IsFocused) Host.Input.Focus(null);
    }

    protected internal override void OnDestroy()
    {
        _onValueChanged.Dispose();
        _onEndEdit.Dispose();
    }
}
