namespace Velmora.Game.Frontend;

/// <summary>Bound to a click on a slide: the slide show jumps to it.</summary>
public class SelectImage : Behaviour
{
    public void OnSelectImage() => SlideShow.current?.OnImageClicked(gameObject);
}
