/*
 * Shows one of four texts while time stands still with a left or right track change armed. Start
 * hides the help and fetches the texts, and Update does nothing until Aids.Ready holds.
 * LeadsWrongWay then compares the junction's selected branch with the route's, and the result
 * picks between switching and going on.
 */
using Velmora.Game.Progress;
using Velmora.Game.Train;
using static Velmora.Game.Play.DrivingAids;

namespace Velmora.Game.Play;

/// <summary>While the train waits at an armed junction, which button to press: the armed side's
/// switches the points, the other side's only lets the train go on.</summary>
public class JunctionHintAid : DrivingAid
{
    public GameObject JunctionHelp;
    public Text JunctionText;

    public const string SwitchLeftText = "aids.junction.switch_left";
    public const string SwitchRightText = "aids.junction.switch_right";
    public const string GoOnRightText = "aids.junction.go_on_right";
    public const string GoOnLeftText = "aids.junction.go_on_left";

    // The four hints in the level's language, looked up once.
    private string _switchLeft, _switchRight, _goOnRight, _goOnLeft;

    public override void Start()
    {
        Show(JunctionHelp, false);
        _switchLeft = TextCatalogue.Get(SwitchLeftText, Aids.Language);
        _switchRight = TextCatalogue.Get(SwitchRightText, Aids.Language);
        _goOnRight = TextCatalogue.Get(GoOnRightText, Aids.Language);
        _goOnLeft = TextCatalogue.Get(GoOnLeftText, Aids.Language);
    }

    public override void Update()
    {
        if (!Aids.Ready) return;
        var rules = Aids.Rules;
        bool left = rules.TrackChangeLefttBool, right = rules.TrackChangeRightBool;
        bool waiting = Time.timeScale == 0f && (left || right) && Aids.Driving;
        Show(JunctionHelp, waiting);
        if (!waiting || JunctionText == null) return;
        // If both sides are armed, left decides. With left armed, points set to 1 and a route
        // wanting 0, the text is _switchLeft; points at 0 give _goOnRight.
        bool wrongWay = LeadsWrongWay(rules.i - 1);
        string text = left
            ? wrongWay ? _switchLeft : _goOnRight
            : wrongWay ? _switchRight : _goOnLeft;
        // The cached strings keep their identity, so comparing references is enough to skip
        // assigning the same text each frame.
        if (!ReferenceEquals(JunctionText.text, text)) JunctionText.text = text;
    }

    private bool LeadsWrongWay(int index)
    {
        var junctions = Aids.GameMasterScript.TrackChangeObject;
        if (index < 0 || index >= junctions.Length || junctions[index] == null) return false;
        var points = junctions[index].GetComponent<JunctionSwitch>();
        if (points == null) return false;
        var rightWay = Aids.Route.RightWayBranch;
        // A junction past the end of the route's list counts as wanting branch 0.
        int right = index < rightWay.Length ? rightWay[index] : 0;
        return points.selectedIndex != right;
    }
}
