using Velmora.Game.Progress;
using Velmora.Game.Train;
using static Velmora.Game.Play.DrivingAids;

namespace Velmora.Game.Play;

/// <summary>On arrival, how far the front stands from the middle of the stop zone and its grade, for
/// a few seconds; the stop is kept as the station's best when it is.</summary>
public class ArrivalGradeAid : DrivingAid
{
    public GameObject ScoreBanner;
    public Text ScoreText;

    public const float ScoreSeconds = 5f;

    /// <summary>The last stop scored and its text, for a watcher.</summary>
    public float LastStopMetres { get; private set; } = float.NaN;
    public string LastGrade { get; private set; } = "";

    private int _scoredStop = -1;
    private float _scoreUntil = -1f;

    public override void Start() => Show(ScoreBanner, false);

    public override void Update()
    {
        if (!Aids.Ready) return;
        Score(Aids.FrontAlong);
        if (ScoreBanner != null && _scoreUntil >= 0f && Time.time >= _scoreUntil)
        {
            Show(ScoreBanner, false);
            _scoreUntil = -1f;
        }
        if (Aids.Covered) Show(ScoreBanner, false);
    }

    private void Score(float front)
    {
        int stop = Aids.StopIndex;
        if (!Aids.StandsAtStop || _scoredStop >= stop || !Aids.HasStop) return;
        // A stop after the race is lost is no arrival: the lost panel says what happened, unscored.
        if (Aids.GameMasterScript.LostTheRace) return;
        _scoredStop = stop;
        var route = Aids.Route;
        float middle = (route.StopFrom[stop] + route.StopTo[stop]) * 0.5f;
        float metres = MathF.Abs(front - middle) * TrainThrottle.MetresPerUnit;
        float overSeconds = Aids.Limits != null ? Aids.Limits.SecondsOverLimit : 0f;
        var record = new StopRecord((int)MathF.Round(metres * 100f), (int)MathF.Floor(overSeconds));
        LastStopMetres = record.Metres;
        LastGrade = StopRecord.Grade(record.Metres);
        int level = Aids.GameMasterScript.Level;
        string station = route.StopStation[stop];
        bool best = DrivingAidPrefs.RecordStop(level, station, record);
        if (ScoreText != null)
        {
            // Once per stop, so building the text here is no per-frame cost.
            var language = Aids.Language;
            string grade = StopRecord.GradeText(LastGrade, language);
            ScoreText.text = TextCatalogue.Format("aids.score", language, grade, record.Metres,
                best ? TextCatalogue.Get("aids.score.new_best", language) : "");
            Show(ScoreBanner, true);
            _scoreUntil = Time.time + ScoreSeconds;
        }
    }
}
