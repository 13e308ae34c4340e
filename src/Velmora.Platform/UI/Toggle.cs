/*
 * Keeps an on/off state that a click flips while the widget is interactable. Each change goes
 * through Set, which ignores an unchanged state, then enables or disables the graphic before
 * telling listeners.
 */
namespace Velmora.Platform;

public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic graphic;
    public readonly UIEvent<bool> onValueChanged = new();
    [NonCopied] private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
        if (notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) isOn = !isOn; }

    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies)
    {
        // Bypasses Set, so copying raises no event and leaves graphic.enabled alone.
        _isOn = ((Toggle)source)._isOn;
        onValueChanged.CopyFrom(((Toggle)source).onValueChanged, copies);
    }
}
