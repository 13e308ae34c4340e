namespace Velmora.Game.Frontend;

/// <summary>The loading screen's bar: fills over the wait before the level loads, on real time.</summary>
public class LoadingBar : Behaviour
{
    public Image fill;
    public float seconds = 3f;
    private float _elapsed;

    public override void OnEnable()
    {
        _elapsed = 0f;
        if (fill != null) fill.fillAmount = 0f;
    }

    public override void Update()
    {
        if (fill == null) return;
        _elapsed += Time.unscaledDeltaTime;
        fill.fillAmount = Mathf.Clamp01(_elapsed / seconds);
    }
}
