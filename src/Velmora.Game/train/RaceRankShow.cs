namespace Velmora.Game.Train;

/// <summary>The player's place in the race, "1st" or "2nd", from the checkpoints each train has
/// passed; equal points leave the label as it was, so it is empty until the first checkpoint.</summary>
public class RaceRankShow : Behaviour
{
    public const string First = "hud.rank.first";
    public const string Second = "hud.rank.second";

    public RaceTrainCol RaceTrainColScript;
    public TrainCollisionScript TrainCollisionScriptScript;
    public Text Rankshowtext;

    private string _first, _second;

    public override void Start()
    {
        // Looked up once: the label is set every physics step.
        _first = Progress.TextCatalogue.Get(First);
        _second = Progress.TextCatalogue.Get(Second);
        if (Rankshowtext != null) Rankshowtext.text = "";
    }

    public override void FixedUpdate()
    {
        if (RaceTrainColScript == null || TrainCollisionScriptScript == null || Rankshowtext == null) return;
        int player = TrainCollisionScriptScript.PlayerTrainPoints, ai = RaceTrainColScript.AITrainpoints;
        if (player < ai) Rankshowtext.text = _second;
        else if (player > ai) Rankshowtext.text = _first;
    }
}
