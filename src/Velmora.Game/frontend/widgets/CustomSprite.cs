namespace Velmora.Game.Frontend;

/// <summary>Sizes a sprite in screen pixels: <see cref="PixelPerfect"/> shows it at its own size,
/// <see cref="CustomPixel"/> at <see cref="customPixelVector"/> pixels.</summary>
public class CustomSprite : Behaviour
{
    public float width, height;
    public Vector2 customPixelVector;
    public float pixel_per_unit = 100f;
    public SpriteRenderer _sp;
    public float s_width, s_height;

    public override void Start() => _sp = gameObject.GetComponent<SpriteRenderer>();

    public override void Update() => Measure();

    private void Measure()
    {
        if (_sp == null || _sp.sprite == null) return;
        var size = _sp.sprite.bounds.size;
        s_width = size.x * pixel_per_unit;
        s_height = size.y * pixel_per_unit;
    }

    public void PixelPerfect()
    {
        Measure();
        width = s_width;
        height = s_height;
        customPixelVector = new Vector2(width, height);
        Scale(width, height);
    }

    public void CustomPixel()
    {
        Measure();
        Scale(customPixelVector.x, customPixelVector.y);
    }

    private void Scale(float w, float h)
    {
        // A sprite of no size cannot be scaled to a size.
        if (s_width <= 0f || s_height <= 0f) return;
        transform.localScale = new Vector3(w / s_width, h / s_height, 1f);
    }
}
