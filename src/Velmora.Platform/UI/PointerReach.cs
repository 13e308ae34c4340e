namespace Velmora.Platform;

/// <summary>Whether a pointer could reach a widget: it is shown and it, or something inside it, is the
/// topmost widget at its centre. Steps, the headless host and the game's keys all ask through here.</summary>
public static class PointerReach
{
    /// <param name="point">The widget's centre in screen pixels (also when covered).</param>
    /// <param name="hit">What the pointer meets there instead; null when it meets nothing that takes input.</param>
    public static bool CanReach(Engine engine, GameObject go, out Vector2 point, out GameObject hit)
    {
        point = default;
        hit = null;
        if (go == null || !go.activeInHierarchy) return false;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return false;
        point = rt.GetScreenRect().center;
        hit = engine.UI.HitTest(point);
        return hit != null && (hit == go || hit.transform.IsChildOf(go.transform));
    }

    /// <summary>A control the player could use: interactable and reachable.</summary>
    public static bool CanUse(Selectable control) =>
        control != null && control.IsInteractable() && CanReach(Engine.Current, control.gameObject, out _, out _);
}
