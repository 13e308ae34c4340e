using Velmora.Game.Train;
using static Velmora.Game.Play.DrivingAids;

namespace Velmora.Game.Play;

/// <summary>While the train waits at an armed junction, which button to press: the armed side's
/// switches the points, the other side's only lets the train go on.</summary>
public class JunctionHintAid : DrivingAid
{
    public GameObject JunctionHelp;
    public Text JunctionText;

    public const string SwitchLeftText = "JUNCTION: switch LEFT - press the left arrow button (A or Left key)";
    public const string SwitchRightText = "JUNCTION: switch RIGHT - press the right arrow button (D or Right key)";
    public const string GoOnRightText = "JUNCTION: points are set - press the right arrow button (D or Right key) to go on";
    public const string GoOnLeftText = "JUNCTION: points are set - press the left arrow button (A or Left key) to go on";

    public override void Start() => Show(JunctionHelp, false);

    public override void Update()
    {
        if (!Aids.Ready) return;
        var rules = Aids.Rules;
        bool left = rules.TrackChangeLefttBool, right = rules.TrackChangeRightBool;
        bool waiting = Time.timeScale == 0f && (left || right) && Aids.Driving;
        Show(JunctionHelp, waiting);
        if (!waiting || JunctionText == null) return;
        bool wrongWay = LeadsWrongWay(rules.i - 1);
        string text = left
            ? wrongWay ? SwitchLeftText : GoOnRightText
            : wrongWay ? SwitchRightText : GoOnLeftText;
        if (Aids.Chinese) text = ReferenceEquals(text, SwitchLeftText) ? "道岔: 向左切换 - 按左箭头按钮"
            : ReferenceEquals(text, SwitchRightText) ? "道岔: 向右切换 - 按右箭头按钮"
            : ReferenceEquals(text, GoOnRightText) ? "道岔已就位 - 按右箭头按钮继续"
            : "道岔已就位 - 按左箭头按钮继续";
        if (!ReferenceEquals(JunctionText.text, text)) JunctionText.text = text;
    }

    private bool LeadsWrongWay(int index)
    {
        var junctions = Aids.GameMasterScript.TrackChangeObject;
        if (index < 0 || index >= junctions.Length || junctions[index] == null) return false;
        var points = junctions[index].GetComponent<JunctionSwitch>();
        if (points == null) return false;
        var rightWay = Aids.Route.RightWayBranch;
        int right = index < rightWay.Length ? rightWay[index] : 0;
        return points.selectedIndex != right;
    }
}
