using System.Collections;

namespace Velmora.Game.Frontend;

/// <summary>Fills a slide show: a frame after it starts, one copy of <see cref="imagePrefab"/> per
/// picture, in order, under <see cref="slideSource"/>; then the slide show starts on the first.</summary>
public class ImageLoader : Behaviour
{
    public GameObject imagePrefab;
    public Transform slideSource;
    public Sprite[] slideImageCollection = Array.Empty<Sprite>();

    public override void Start() => StartCoroutine(Fill());

    private IEnumerator Fill()
    {
        yield return null;
        foreach (var picture in slideImageCollection)
        {
            var slide = Instantiate(imagePrefab);
            slide.name = picture != null ? picture.name : imagePrefab.name;
            var image = slide.GetComponent<Image>();
            if (image != null) image.sprite = picture;
            slide.transform.SetParent(slideSource, false);
            slide.transform.localPosition = Vector3.zero;
            slide.SetActive(true);
        }
        SlideShow.current?.StartFirstSlide();
    }
}
