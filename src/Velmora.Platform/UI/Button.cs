/*
 * Raises onClick when EventSystem delivers a click, dropping it while the button is not
 * interactable.
 */
namespace Velmora.Platform;

public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    /// <summary>
    /// The cast throws unless source is a Button.
    /// </summary>
    internal override void OnCopied(Component source, IReadOnlyDictionary<EngineObject, EngineObject> copies) =>
        onClick.CopyFrom(((Button)source).onClick, copies);
}
