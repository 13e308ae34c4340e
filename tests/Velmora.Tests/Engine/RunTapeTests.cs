using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>The tape a recorded run leaves: each frame's input as the input model reads it, kept
/// through the file and put back frame for frame.</summary>
public class RunTapeTests
{
    /// <summary>Writes down what every frame read: key presses, the pointer, the frame's length.</summary>
    private sealed class InputLog : Behaviour
    {
        public readonly List<string> Frames = new();

        public override void Update() => Frames.Add(
            $"{Input.GetKeyDown(KeyCode.Space)} {Input.GetKey(KeyCode.W)} {Input.mousePosition.x},{Input.mousePosition.y} " +
            $"{Input.GetMouseButton(0)} {Input.mouseScrollDelta.y} {Time.unscaledDeltaTime}");
    }

    /// <summary>Plays input on chosen frames, the way devices and steps write it between frames.</summary>
    private sealed class Player : IRunWatcher
    {
        public bool BeforeFrame(Host host)
        {
            var input = host.Input;
            long next = host.Engine.FrameCount + 1;
            if (next == 3)
            {
                // A tap shorter than a frame: pressed and let go before the frame reads it.
                input.SetKey(KeyCode.Space, true);
                input.SetKey(KeyCode.Space, false);
            }
            if (next == 5) input.SetKey(KeyCode.W, true);
            if (next == 9) input.SetKey(KeyCode.W, false);
            if (next == 6) { input.PointerPosition = new Vector2(100.25f, 37.5f); input.PointerHeld = true; }
            if (next == 7) input.PointerHeld = false;
            if (next == 8) input.WheelNotches = 2f;
            if (host.Clock is FixedClock clock) clock.FrameTime = next == 10 ? 0.05f : 0.02f;
            return false;
        }

        public bool AfterFrame(Host host) => false;
    }

    private static InputLog Fixture(TestGame game) => game.Build(() => new GameObject("Log").AddComponent<InputLog>());

    [Fact]
    public void A_replayed_tape_reads_the_same_input_on_every_frame_as_the_recorded_run()
    {
        var tape = new RunTape { Version = "test", Seed = 7, FirstScene = 0, LevelName = "-", LevelDigest = "-" };
        List<string> recorded;
        using (var game = new TestGame())
        {
            var log = Fixture(game);
            game.Host.Tap = new RunRecorder(tape);
            game.Host.Run(RunLimits.OfFrames(12), new Player());
            recorded = log.Frames;
            tape.Frames = game.Engine.FrameCount;
        }
        var text = new StringWriter();
        tape.Write(text);
        var read = RunTape.Parse("t.vrec", text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());

        using (var game = new TestGame())
        {
            var log = Fixture(game);
            game.Host.Tap = new RunReplayer(read);
            // Whatever the devices would write is overruled by the tape.
            game.Host.Input.SetKey(KeyCode.W, true);
            game.Host.Run(RunLimits.OfFrames(12));
            Assert.Equal(recorded, log.Frames);
        }
        Assert.StartsWith("True", recorded[2]);
        // The clock is read before the watcher, so the longer frame is the one after.
        Assert.Contains("0.05", recorded[10]);
        // Only frames whose input changed are written.
        Assert.True(read.Changes.Count < 12, $"{read.Changes.Count} changes written for 12 frames");
    }

    [Theory]
    [InlineData("not a tape", "not a Velmora replay")]
    [InlineData("velmora-replay 1\nversion v\nseed 1\nscene 2\nlevel a b\nstore {}\nautoplay -1\nf 1 dt=0.02 p=0,0,0 w=0 s=1280x720 k=Teleport\nend 5\nstate s\nendstore {}\nline ", "t.vrec:8: \"Teleport\" is not a key")]
    [InlineData("velmora-replay 1\nversion v\nseed 1\nscene 2\nlevel a b\nstore {}\nautoplay -1\nf 1 dt=NaN p=0,0,0 w=0 s=1280x720 k=\nend 5\nstate s\nendstore {}\nline ", "t.vrec:8: \"NaN\" is not a number")]
    [InlineData("velmora-replay 1\nversion v\nseed 1\nscene 2\nlevel a b\nstore {\"k\": [1]}\nautoplay -1\nend 5\nstate s\nendstore {}\nline ", "t.vrec:6: the stored \"k\" is neither")]
    [InlineData("velmora-replay 1\nversion v\nseed 1\nscene 2\nlevel a b\nstore {}\nautoplay -1\nf 4 dt=0.02 p=0,0,0 w=0 s=1280x720 k=\nf 2 dt=0.02 p=0,0,0 w=0 s=1280x720 k=\nend 5\nstate s\nendstore {}\nline ", "t.vrec:9: the frames must follow each other")]
    [InlineData("velmora-replay 1\nversion v\nseed 1\nscene 2\nlevel a b\nstore {}\nautoplay -1\nend 5", "ends early")]
    public void A_broken_tape_is_refused_with_its_line(string text, string message)
    {
        var ex = Assert.Throws<ReplayException>(() => RunTape.Parse("t.vrec", text.Split('\n')));
        Assert.Contains(message, ex.Message);
    }
}
