namespace Velmora.Game.Frontend;

/// <summary>Shows <see cref="BlinkingArrow"/> for half a second and hides it for half a second, in
/// turn; an arrow that starts hidden never blinks.</summary>
public class ArrowBlink : Behaviour
{
    public const float HalfPeriod = 0.5f;
    public GameObject BlinkingArrow;

    public override void Update()
    {
        // One pending hide at a time: a call every shown frame would pile up half a second of calls.
        if (BlinkingArrow != null && BlinkingArrow.activeSelf && !IsInvoking(nameof(ArrowDisplayOff))) Invoke(nameof(ArrowDisplayOff), HalfPeriod);
    }

    public void ArrowDisplayOff()
    {
        if (BlinkingArrow != null) BlinkingArrow.SetActive(false);
        Invoke(nameof(ArrowDisplayON), HalfPeriod);
    }

    public void ArrowDisplayON()
    {
        if (BlinkingArrow != null) BlinkingArrow.SetActive(true);
    }
}
