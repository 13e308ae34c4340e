using System.Collections;

namespace Velmora.Game.Frontend;

/// <summary>A button that slides to local x <see cref="val"/> over <see cref="Speed"/> seconds,
/// <see cref="delay"/> seconds after its object is shown; every showing starts a new slide.</summary>
public class TweenBtn : Behaviour
{
    public float val;
    public int Speed;
    public int delay;

    public override void OnEnable() => StartCoroutine(SlideIn());

    private IEnumerator SlideIn()
    {
        yield return new WaitForSeconds(delay);
        Tween.MoveLocalX(gameObject, val, Speed, unscaledTime: false);
    }
}
