using System.Collections;

namespace Velmora.Game.Frontend;

/// <summary>A button that slides to x <see cref="val"/> over <see cref="Speed"/> seconds, <see cref="delay"/>
/// seconds after its object is shown; every showing starts a new slide. On an interface widget x is
/// its anchored x, elsewhere its local x.</summary>
public class TweenBtn : Behaviour
{
    public float val;
    public int Speed;
    public int delay;
    /// <summary>Where each slide starts; NaN, from where the button stands.</summary>
    public float from = float.NaN;

    private RectTransform _rect;
    private float _startX, _elapsed;
    private bool _sliding;

    public override void OnEnable() => Replay();

    /// <summary>Starts the slide again, as a new showing would (the menu's buttons after the splash).</summary>
    public void Replay()
    {
        _rect ??= gameObject.GetComponent<RectTransform>();
        _sliding = false;
        if (!float.IsNaN(from)) X = from;
        StopAllCoroutines();
        StartCoroutine(SlideIn());
    }

    public bool IsSliding => _sliding;

    private IEnumerator SlideIn()
    {
        yield return new WaitForSeconds(delay);
        _startX = X;
        _elapsed = 0f;
        _sliding = Speed > 0;
        if (!_sliding) X = val;
    }

    public override void Update()
    {
        if (!_sliding) return;
        _elapsed += Time.deltaTime;
        if (_elapsed >= Speed)
        {
            X = val;
            _sliding = false;
            return;
        }
        float t = _elapsed / Speed;
        // Eased out: fast in, settling at its place.
        X = Mathf.Lerp(_startX, val, 1f - (1f - t) * (1f - t));
    }

    private float X
    {
        get => _rect != null ? _rect.anchoredPosition.x : transform.localPosition.x;
        set
        {
            if (_rect != null) _rect.anchoredPosition = new Vector2(value, _rect.anchoredPosition.y);
            else
            {
                var p = transform.localPosition;
                transform.localPosition = new Vector3(value, p.y, p.z);
            }
        }
    }
}
