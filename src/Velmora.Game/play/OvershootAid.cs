using static Velmora.Game.Play.DrivingAids;

namespace Velmora.Game.Play;

/// <summary>Standing past a stop zone, where the rules neither stop nor fail the train: says so and
/// offers the way out, a restart.</summary>
public class OvershootAid : DrivingAid
{
    public GameObject OvershootPanel;
    public Button OvershootRestart;

    public override void Start()
    {
        Show(OvershootPanel, false);
        var gm = Aids.GameMasterScript;
        if (OvershootRestart != null && gm != null) OvershootRestart.onClick.AddListener(gm.Restart_Click);
    }

    public override void Update()
    {
        if (!Aids.Ready) return;
        var gm = Aids.GameMasterScript;
        Show(OvershootPanel, Aids.Overshot && !IsShown(gm.MissionFailed) && !IsShown(gm.PausePanel));
    }
}
