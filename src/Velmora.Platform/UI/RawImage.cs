namespace Velmora.Platform;

/// <summary>Shows a texture in the UI (the video card, the route map).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D texture;
    public Rect uvRect = new(0, 0, 1, 1);
}
