using Velmora.Game.Train;

namespace Velmora.Game.Play;

/// <summary>Cues that need no colour: a sign of its own on each warning banner, the unarmed junction
/// arrows drawn as outlines and the armed one pulsing, and the lever's notch marked.</summary>
public class ShapeCuesAid : DrivingAid
{
    /// <summary>The speed-limit and track-busy warnings: with the aids each gets a sign of its own.</summary>
    public GameObject SpeedLimitWarning, TrackBusyWarning;
    public Image LeftArrow, RightArrow;
    public Sprite LeftArrowOutline, RightArrowOutline;
    /// <summary>The lever's notch numbers, 1 to 5; the notch the lever stands in is marked.</summary>
    public Text[] NotchMarks = Array.Empty<Text>();
    public Scrollbar Lever;

    private int _shownNotch = -1;

    public override void Start()
    {
        Sign(SpeedLimitWarning, SpriteShape.Ring);
        Sign(TrackBusyWarning, SpriteShape.Triangle);
        // Unarmed arrows are drawn as outlines, so armed and unarmed differ in shape as well as colour.
        var rules = Aids.Rules;
        if (rules != null)
        {
            if (LeftArrowOutline != null) SwapUnarmed(ref rules.LeftIndicator_red, LeftArrow, LeftArrowOutline);
            if (RightArrowOutline != null) SwapUnarmed(ref rules.RightIndicator_red, RightArrow, RightArrowOutline);
        }
    }

    /// <summary>A white sign at each end of a warning banner, so two warnings differ by shape as well as colour and words.</summary>
    private static void Sign(GameObject banner, SpriteShape shape)
    {
        if (banner == null) return;
        var width = banner.GetComponent<RectTransform>().sizeDelta.x;
        for (int side = -1; side <= 1; side += 2)
        {
            var go = new GameObject(side < 0 ? "SignLeft" : "SignRight", banner.transform);
            var rt = go.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(side * (width * 0.5f - 32f), 0f);
            rt.sizeDelta = new Vector2(44f, 44f);
            var img = go.AddComponent<Image>();
            img.sprite = Sprite.Solid(go.name, shape);
            img.raycastTarget = false;
        }
    }

    private static void SwapUnarmed(ref Sprite unarmed, Image arrow, Sprite outline)
    {
        outline.tint = unarmed != null ? unarmed.tint : Color.red;
        if (arrow != null && (arrow.sprite == unarmed || arrow.sprite == null)) arrow.sprite = outline;
        unarmed = outline;
    }

    public override void Update()
    {
        if (!Aids.Ready) return;
        Arrows();
        Notches();
    }

    private void Arrows()
    {
        float pulse = 1f + 0.14f * MathF.Sin(Time.unscaledTime * 7f);
        var rules = Aids.Rules;
        Pulse(LeftArrow, rules.TrackChangeLefttBool, pulse);
        Pulse(RightArrow, rules.TrackChangeRightBool, pulse);
    }

    private static void Pulse(Image arrow, bool armed, float pulse)
    {
        if (arrow == null) return;
        float s = armed ? pulse : 1f;
        var t = arrow.transform;
        if (t.localScale.x != s) t.localScale = new Vector3(s, s, 1f);
    }

    private void Notches()
    {
        if (Lever == null || NotchMarks.Length == 0) return;
        int notch = TrainThrottle.LeverNotch(Lever.value);
        if (notch == _shownNotch) return;
        for (int n = 1; n <= NotchMarks.Length; n++)
        {
            var mark = NotchMarks[n - 1];
            if (mark == null) continue;
            bool here = n == notch;
            mark.text = AidTexts.Notch(n, here);
            mark.fontStyle = here ? FontStyle.Bold : FontStyle.Normal;
        }
        _shownNotch = notch;
    }
}
