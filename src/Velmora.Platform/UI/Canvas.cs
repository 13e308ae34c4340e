namespace Velmora.Platform;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. Root canvases (and nested ones with <see cref="overrideSorting"/>) are
/// layers: they draw and take input by sorting order, a later canvas above an earlier one of the
/// same order. A nested canvas without the override is simply part of its parent's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>A nested canvas that draws as its own layer, by its own sorting order.</summary>
    public bool overrideSorting;
    public Camera worldCamera;

    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>A window taller than wide lays out on a reference this wide (and at least this
    /// tall), so that a narrow window keeps its controls large enough to use.</summary>
    public const float PortraitReferenceWidth = 900f;
    public const float PortraitReferenceHeight = 1600f;
    /// <summary>The least room, in layout units, the screens need to lay out without overlap;
    /// the player's scale never goes beyond it.</summary>
    public const float MinLayoutWidth = 1140f, MinLayoutHeight = 660f;
    public const float MinPortraitLayoutWidth = 900f, MinPortraitLayoutHeight = 1000f;
    public const float MinUserScale = 0.75f, MaxUserScale = 1.5f;

    /// <summary>Pixels per layout unit at the running engine's UI scale.</summary>
    public static float ScaleFor(int width, int height) => ScaleFor(width, height, Engine.Current?.UI.UserScale ?? 1f);

    /// <summary>Pixels per layout unit: the reference area (1280×720, or the portrait one in a tall
    /// window) always fits in the window, and the extra room goes to the anchors. The player's
    /// scale multiplies it, held where the layout would no longer fit the window.</summary>
    public static float ScaleFor(int width, int height, float userScale)
    {
        if (width <= 0 || height <= 0) return 1f;
        bool portrait = height > width;
        float window = portrait
            ? MathF.Min(width / PortraitReferenceWidth, height / PortraitReferenceHeight)
            : MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float fits = portrait
            ? MathF.Min(width / MinPortraitLayoutWidth, height / MinPortraitLayoutHeight)
            : MathF.Min(width / MinLayoutWidth, height / MinLayoutHeight);
        float user = float.IsFinite(userScale) ? Math.Clamp(userScale, MinUserScale, MaxUserScale) : 1f;
        return MathF.Min(window * user, MathF.Max(window, fits));
    }

    /// <summary>Whether a window lays out as portrait.</summary>
    public static bool IsPortrait(int width, int height) => height > width;

    public float scaleFactor => ScaleFor(Screen.width, Screen.height);

    /// <summary>The canvas above this one in the hierarchy, or null for a root canvas.</summary>
    public Canvas ParentCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>();
    public bool isRootCanvas => ParentCanvas == null;
    public Canvas rootCanvas { get { var c = this; for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p; return c; } }
    /// <summary>Draws and takes input as a layer of its own (see the class summary).</summary>
    public bool IsLayer => overrideSorting || isRootCanvas;
}
