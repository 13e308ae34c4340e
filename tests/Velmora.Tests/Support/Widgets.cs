/*
 * Assembles fixture objects in code, component by component; the transform of the object from
 * Canvas can serve as the parent passed to Button.
 */
namespace Velmora.Tests.Support;

/// <summary>Minimal UI for engine fixtures: a full-screen canvas and a clickable button.</summary>
public static class Widgets
{
    public static GameObject Canvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// The name also forms part of the path tests pass to TestGame.Click or Find, so give sibling
    /// buttons distinct names.
    /// </summary>
    public static Button Button(Transform parent, string name, Action onClick)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 80);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }
}
