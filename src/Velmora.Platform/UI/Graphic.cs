namespace Velmora.Platform;

/// <summary>Something drawn in the UI. An enabled raycast target takes pointer input (and covers what
/// lies below); a fully clear one only when its own object handles the pointer, so a clear panel lets
/// input through while a clear touch area with an event trigger catches it.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>();
    public Canvas canvas => gameObject.GetComponentInParent<Canvas>();
}
