/*
 * Start picks the renderer that shows the feedback and remembers its picture, pointer down and up
 * pass a tint and picture to Show, and a click only invokes onClick. Start must run before a press
 * can show anything, since Show works on the component found there.
 */
namespace Velmora.Game.Frontend;

/// <summary>Press feedback for a sprite or an interface image: a tint (and a picture) while pressed,
/// another tint after release; a click runs <see cref="onClick"/>.</summary>
public class SpriteButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum RendererMode { Sprite = 0, Image = 1 }

    public Color onPress = Color.white;
    public Color onRelease = Color.white;
    /// <summary>
    /// Turns on the picture swap during a press; when false, only the tint changes.
    /// </summary>
    public bool SpriteHovers;
    public Sprite onPressSprite;
    public readonly CustomEvents onClick = new();
    public SpriteRenderer _spriteRenderer;
    public Image _image;
    public Sprite _normalSprite;
    public RendererMode _mode;

    public override void Start()
    {
        // A sprite renderer wins over an image on the same object. The picture it holds now is the
        // one each release restores when SpriteHovers is set.
        _spriteRenderer = gameObject.GetComponent<SpriteRenderer>();
        if (_spriteRenderer != null)
        {
            _mode = RendererMode.Sprite;
            _normalSprite = _spriteRenderer.sprite;
            return;
        }
        _image = gameObject.GetComponent<Image>();
        _mode = RendererMode.Image;
        if (_image != null) _normalSprite = _image.sprite;
        else Debug.LogWarning($"The sprite button \"{name}\" has neither a sprite nor an image to show its press on.");
    }

    public void OnPointerDown(PointerEventData e) => Show(onPress, SpriteHovers ? onPressSprite : null);
    public void OnPointerUp(PointerEventData e) => Show(onRelease, SpriteHovers ? _normalSprite : null);
    public void OnPointerClick(PointerEventData e) => onClick.Invoke();

    public void TestClick() => Debug.Log(name + " is Showing Click Debug");

    private void Show(Color tint, Sprite picture)
    {
        // With SpriteHovers off the picture argument is null, so the inner check keeps that null
        // from blanking the graphic.
        if (_mode == RendererMode.Sprite && _spriteRenderer != null)
        {
            _spriteRenderer.color = tint;
            if (SpriteHovers) _spriteRenderer.sprite = picture;
        }
        else if (_image != null)
        {
            _image.color = tint;
            if (SpriteHovers) _image.sprite = picture;
        }
    }
}
