using Velmora.Game.Frontend;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>
/// A small scene for the train's rules: a straight line along +z, the player's train on it (drive
/// on the train, rules and trigger on the engine, an inactive wreck below), the junction arrows at
/// their paths, and tagged zones placed by distance along the line.
/// </summary>
internal sealed class TrainFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryStore Store = new();
    public RecordingDeviceServices Device { get; } = new();
    public GameObject Train, Engine, Wreck, Canvas, Panel, SpeedLimitUI, StationCrossUI, TrackBusyUI;
    public TrainMove Drive;
    public TrainCollisionScript Rules;
    public TrainCollisionScript2 Rules2;
    public SplineController Controller;
    public WagonChain Chain;
    public Spline Line;
    public Scrollbar Lever;
    public Image Fill, RightArrow, LeftArrow;
    public readonly GameObject[] Bodies = new GameObject[4];
    public readonly GameObject[] Bodies2 = new GameObject[4];

    public static readonly Vector3 TriggerSize = new(3f, 3.4f, 14.2f);

    /// <summary>Builds the scene; <paramref name="extra"/> adds zones and the like inside the build.</summary>
    public TrainFixture(float start = 50f, Action<TrainFixture> extra = null, Action<MemoryStore> store = null, bool hiddenPanel = false)
    {
        MenuScript.lvl_Index = 4;
        AiRaceTrain.counter = 0;
        store?.Invoke(Store);
        Host = new HeadlessHost(new EngineOptions { Store = Store, Device = Device });
        Host.Load(() =>
        {
            var track = new GameObject("Track");
            Line = track.AddComponent<Spline>();
            for (int z = 0; z <= 3000; z += 10) Line.points.Add(new Vector3(0f, 0f, z));
            Line.Rebuild();

            Canvas = new GameObject("Canvas");
            Canvas.AddComponent<Canvas>();
            Panel = new GameObject("PanelRaceBtnsPanel", Canvas.transform);
            var arrows = new GameObject("ArrowIndiators", Panel.transform);
            RightArrow = new GameObject("RightArrow", arrows.transform).AddComponent<Image>();
            LeftArrow = new GameObject("LeftArrow", arrows.transform).AddComponent<Image>();
            if (hiddenPanel) Panel.SetActive(false);
            Lever = new GameObject("Lever", Canvas.transform).AddComponent<Scrollbar>();
            Fill = new GameObject("Fill", Canvas.transform).AddComponent<Image>();
            SpeedLimitUI = Hidden("SpeedLimitUI", Canvas.transform);
            SpeedLimitUI.AddComponent<SpeedLimitUIfALSE>();
            StationCrossUI = Hidden("StationCrossUI", Canvas.transform);
            TrackBusyUI = Hidden("TrackBusyUI", Canvas.transform);

            // The train as the level builds it, on this fixture's line.
            var t = TrainAssembly.Assemble(new BuildParts(), null, controller =>
            {
                controller.spline = Line;
                controller.distance = start;
            });
            Train = t.Train;
            Engine = t.Engine;
            Controller = t.EngineController;
            Rules = t.Rules;
            Rules2 = t.Rules2;
            Chain = t.Chain;
            Drive = t.Drive;
            Wreck = t.Wreck;
            Drive.trainBody.CopyTo(Bodies, 0);
            Drive.trainBody2.CopyTo(Bodies2, 0);

            // The controls the head-up display would give it.
            Drive.ScrollbarSize = Lever;
            Drive.ImagFill = Fill;
            Drive.BrakeOff = new GameObject("BrakeOff", Canvas.transform);
            Drive.BrakeON = Hidden("BrakeON", Canvas.transform);
            Rules.SpeedLimitUI = SpeedLimitUI;
            Rules.StationCrossUI = StationCrossUI;
            Rules.TrackBusyUI = TrackBusyUI;
            Rules.RightIndicator_green = Sprite.Solid("RightGreen");
            Rules.RightIndicator_red = Sprite.Solid("RightRed");
            Rules.LeftIndicator_green = Sprite.Solid("LeftGreen");
            Rules.LeftIndicator_red = Sprite.Solid("LeftRed");
            Rules.point_image_left = new GameObject("HintLeft", Canvas.transform).AddComponent<Image>();
            Rules.point_image_right = new GameObject("HintRight", Canvas.transform).AddComponent<Image>();
            Rules.point_image_play = new GameObject("HintPlay", Canvas.transform).AddComponent<Image>();
            Rules2.StationCrossUI = StationCrossUI;
            Rules2.SpeedLimitUI = SpeedLimitUI;
            Rules2.TrackBusyUI = TrackBusyUI;
            extra?.Invoke(this);
        });
    }

    public static GameObject Hidden(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }

    /// <summary>A trigger zone across the line from one distance to another.</summary>
    public GameObject Zone(string tag, float from, float to, string name = null)
    {
        var go = new GameObject(name ?? tag) { tag = tag };
        go.transform.position = new Vector3(0f, 2.5f, (from + to) * 0.5f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6f, 7f, to - from);
        return go;
    }

    /// <summary>Where the engine's trigger begins and ends along the line.</summary>
    public float TriggerFront => Engine.transform.position.z + TriggerSize.z * 0.5f;
    public float TriggerBack => Engine.transform.position.z - TriggerSize.z * 0.5f;

    /// <summary>Lets the components start, then sets the speed (the drive holds it at 0 on start).</summary>
    public void StartAt(float speed)
    {
        Host.Step();
        Controller.speed = speed;
    }

    public float GameTime => (float)Host.Engine.GameTime;

    public void Run(float seconds) => Host.RunFor(seconds);

    public void RunUntil(Func<bool> condition, float seconds, string what) => Host.RunUntil(condition, seconds, what);

    public IEnumerable<LogEntry> Warnings => Host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Warning);

    public void AssertNoErrors()
    {
        var errors = Host.Engine.Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.True(errors.Length == 0, "Unexpected errors in the log:\n" + string.Join("\n", errors));
    }

    public void Dispose() => Host.Dispose();
}
