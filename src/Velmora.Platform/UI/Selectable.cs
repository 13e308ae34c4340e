namespace Velmora.Platform;

/// <summary>A widget that can be pressed: off while not <see cref="interactable"/>, and then it still
/// covers what lies below it.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>While the pointer holds it down.</summary>
    public bool IsPressed { get; internal set; }
    public bool IsInteractable() => interactable && isActiveAndEnabled;

    /// <summary>The tint the backend puts on <see cref="targetGraphic"/> now.</summary>
    public Color CurrentTint => !IsInteractable() ? disabledColor : IsPressed ? pressedColor : normalColor;

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public override void OnDisable() => IsPressed = false;
}
