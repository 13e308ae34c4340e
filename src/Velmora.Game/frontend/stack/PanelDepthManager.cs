namespace Velmora.Game.Frontend;

/// <summary>Lifts a screen's sprites and canvases in drawing order, once per start (a second start adds again).</summary>
public class PanelDepthManager : Behaviour
{
    public int SpriteRenderer_Depth_Offset;
    public int Canvas_Depth_Offset;
    public bool inHundreds;

    public override void Start()
    {
        if (inHundreds)
        {
            SpriteRenderer_Depth_Offset *= 100;
            Canvas_Depth_Offset *= 100;
        }
        foreach (var sprite in gameObject.GetComponentsInChildren<SpriteRenderer>(true)) sprite.sortingOrder += SpriteRenderer_Depth_Offset;
        foreach (var canvas in gameObject.GetComponentsInChildren<Canvas>(true)) canvas.sortingOrder += Canvas_Depth_Offset;
    }
}
