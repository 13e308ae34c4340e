using Velmora.Game.Progress;

namespace Velmora.Game.Train;

/// <summary>The player's place in the race, "1st" or "2nd", from the checkpoints each train has
/// passed; equal points leave the label as it was, so it is empty until the first checkpoint.</summary>
public class RaceRankShow : Behaviour
{
    public const string FirstKey = "train.rank.first";
    public const string SecondKey = "train.rank.second";

    public RaceTrainCol RaceTrainColScript;
    public TrainCollisionScript TrainCollisionScriptScript;
    public Text Rankshowtext;

    public override void Start()
    {
        if (Rankshowtext != null) Rankshowtext.text = "";
    }

    public override void FixedUpdate()
    {
        if (RaceTrainColScript == null || TrainCollisionScriptScript == null || Rankshowtext == null) return;
        int player = TrainCollisionScriptScript.PlayerTrainPoints, ai = RaceTrainColScript.AITrainpoints;
        if (player < ai) Rankshowtext.text = TextCatalogue.Get(SecondKey);
        else if (player > ai) Rankshowtext.text = TextCatalogue.Get(FirstKey);
    }
}
