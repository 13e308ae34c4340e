/*
 * Each frame, once the shared aids are ready, scans the route's limit zones for the lowest limit
 * the train touches and the nearest one ahead. Speed is checked against the limit in force and
 * overspeed time added up before the box is shown or hidden. Its texts are rewritten only when the
 * cached state, limit or metres change.
 */
using Velmora.Game.Frontend;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using static Velmora.Game.Play.DrivingAids;

namespace Velmora.Game.Play;

/// <summary>The limit in force and the next one ahead with how far off it is, under the speedometer;
/// it counts the seconds driven over a limit for the stop's record.</summary>
public class SpeedLimitAid : DrivingAid
{
    public GameObject LimitBox;
    public Text LimitCaption;
    public Text LimitValue;
    public Text LimitDistance;
    public Image LimitBack;

    public float SecondsOverLimit => _overSeconds;

    private float _overSeconds;
    /// <summary>
    /// int.MinValue differs from the values shown, -1 for no distance included, so the first pass
    /// fills each text.
    /// </summary>
    private int _limitState = int.MinValue, _limitKm = int.MinValue, _limitMetres = int.MinValue;

    public override void Start() => Show(LimitBox, false);

    public override void Update()
    {
        if (!Aids.Ready) return;
        var route = Aids.Route;
        float centre = Aids.Centre, half = Aids.Half;
        bool driving = Aids.Driving;
        int inForce = -1, next = -1;
        float nextAt = float.PositiveInfinity;
        for (int k = 0; k < route.LimitKmh.Length; k++)
        {
            float from = route.LimitFrom[k], to = route.LimitTo[k];
            // Touching counts, ends included: with centre 100 and half 20, a zone starting at 120
            // or ending at 80 is in force.
            if (centre + half >= from && centre - half <= to)
            {
                if (inForce < 0 || route.LimitKmh[k] < route.LimitKmh[inForce]) inForce = k;
            }
            else if (from > centre + half && from < nextAt)
            {
                next = k;
                nextAt = from;
            }
        }
        float kmh = TrainThrottle.ToKmh(Aids.Speed);
        // Half a km/h of tolerance: at a limit of 60, exactly 60.5 is not yet over.
        bool over = inForce >= 0 && kmh > route.LimitKmh[inForce] + 0.5f;
        // Counted before the return below, so the tally does not depend on the box existing.
        if (over) _overSeconds += Time.deltaTime;

        Show(LimitBox, driving && (inForce >= 0 || next >= 0));
        if (LimitBox == null || !driving) return;
        int state = inForce >= 0 ? (over ? 2 : 1) : 0;
        int limit = inForce >= 0 ? route.LimitKmh[inForce] : next >= 0 ? route.LimitKmh[next] : 0;
        // Measured from the train's front; testing next first keeps an infinite nextAt out of the
        // rounding.
        int metres = inForce >= 0 || next < 0 ? -1 : AidTexts.Round(TrainThrottle.MetresPerUnit * (nextAt - centre - half));
        if (state != _limitState)
        {
            _limitState = state;
            LimitCaption.text = TextCatalogue.Get(state == 2 ? "aids.limit.over" : state == 1 ? "aids.limit.in_force" : "aids.limit.next", Aids.Language);
            if (LimitBack != null) LimitBack.color = state == 2 ? Theme.Hud.AidWarning : state == 1 ? Theme.Hud.AidNotice : Theme.Hud.AidBack;
        }
        if (limit != _limitKm)
        {
            _limitKm = limit;
            LimitValue.text = Aids.Texts.Kmh(limit);
        }
        if (metres != _limitMetres)
        {
            _limitMetres = metres;
            LimitDistance.text = metres < 0 ? "" : Aids.Texts.InMetres(metres);
        }
    }
}
