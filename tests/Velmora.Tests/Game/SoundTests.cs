using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>What the player hears: the game's mix, taken frame by frame as the sound card would get it.</summary>
public class SoundTests
{
    /// <summary>
    /// Samples per second, used both for mixing and for turning sample counts back into time.
    /// </summary>
    private const int Rate = 22050;

    /// <summary>Runs a step and keeps the mono mix of every frame it took.</summary>
    private sealed class Listener : IRunWatcher
    {
        private readonly StepRunner _step;
        private readonly AudioMixer _mixer = new(Rate);
        /// <summary>
        /// Holds left and right values in turn, two for each sample, so it has room for a frame of
        /// up to half a second.
        /// </summary>
        private readonly float[] _frame = new float[Rate];
        public readonly List<float> Samples = new();
        public Listener(HostStep step) => _step = new StepRunner(step);

        /// <summary>
        /// The run has no limits and AfterFrame always returns false, so it ends through what the
        /// step runner answers here.
        /// </summary>
        public bool BeforeFrame(Host host) => _step.BeforeFrame(host);

        public bool AfterFrame(Host host)
        {
            // A frame of 0.02 seconds gives 441 samples. Unscaled time keeps the length right
            // whatever the time scale is.
            int n = (int)MathF.Round(host.Engine.UnscaledDeltaTime * Rate);
            _mixer.Mix(host.Engine, _frame, n);
            for (int i = 0; i < n; i++) Samples.Add((_frame[i * 2] + _frame[i * 2 + 1]) * 0.5f);
            return false;
        }
    }

    private static float[] Hear(HeadlessHost host, HostStep step)
    {
        var listener = new Listener(step);
        host.Run(RunLimits.None, listener);
        return listener.Samples.ToArray();
    }

    /// <summary>Strength of one frequency in the samples (Goertzel), per sample.</summary>
    private static double Power(float[] s, float freq)
    {
        // a and b hold the last two filter values. The tuple assignment reads both before writing
        // either, so b receives the old a. Dividing twice by the length makes takes of different
        // lengths comparable: a steady tone of amplitude A gives about A * A / 4.
        double k = 2 * Math.Cos(2 * Math.PI * freq / Rate), a = 0, b = 0;
        foreach (float x in s) (a, b) = (x + k * a - b, a);
        return (a * a + b * b - k * a * b) / s.Length / s.Length;
    }

    private static double ZeroCrossingsPerSecond(float[] s)
    {
        int n = 0;
        // Counts changes of sign, with zero taken as positive. A pure tone crosses twice per
        // cycle, so 100 Hz gives about 200 per second.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
        return n / (s.Length / (double)Rate);
    }

    private static HeadlessHost Level1(string soundStatus) => SoundLevel.Start(soundStatus);

    private static void ToTheDrivingControls(HeadlessHost host)
    {
        SoundLevel.ToTheDrivingControls(host);
        // Only the horn, against silence.
        GameMaster._instance.bgAudioSource.mute = true;
        host.RunFor(0.5f);
    }

    [Fact]
    public void The_horn_is_heard_while_H_is_held()
    {
        using var host = Level1(Keys.True);
        ToTheDrivingControls(host);
        var quiet = Hear(host, new WaitStep(1f));
        var held = Hear(host, new KeyStep(KeyCode.H, 1f));
        var after = Hear(host, new WaitStep(1f));
        double horn = Power(held, SoundLibrary.HornLow);
        // The test is a ratio, so remaining background sound does not matter. Twenty times the
        // power is about 4.5 times the amplitude.
        Assert.True(horn > 20 * Power(quiet, SoundLibrary.HornLow), $"horn {horn} against {Power(quiet, SoundLibrary.HornLow)} before");
        Assert.True(horn > 20 * Power(after, SoundLibrary.HornLow), "the horn went on after H was let go");
    }

    [Theory]
    [InlineData(Keys.False)]
    // Anything but exactly "True" keeps it silent; a missing value is first written "True" (a first start).
    [InlineData("true ")]
    public void With_the_sound_off_nothing_at_all_is_heard_music_horn_engine_and_brake_included(string status)
    {
        using var host = Level1(status);
        ToTheDrivingControls(host);
        var drive = EngineObject.FindObjectOfType<LevelSceneRefs>().Train.Drive;
        drive.ScrollbarSize.value = 0.9f;
        var mix = new List<float>();
        mix.AddRange(Hear(host, new KeyStep(KeyCode.H, 1f)));
        mix.AddRange(Hear(host, new WaitStep(8f)));
        Assert.True(drive.TrainSound.enabled, "the train should be running");
        mix.AddRange(Hear(host, new KeyStep(KeyCode.Space, 2f)));
        Assert.All(mix, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_engine_sounds_higher_the_faster_the_train_runs()
    {
        using var host = Level1(Keys.True);
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        float Speed() => refs.Train.EngineController.speed;

        refs.Train.Drive.ScrollbarSize.value = 0.3f;
        host.RunFor(20f);
        // The running sound alone: the wind, the stations and the music would cross zero too.
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(true))
            source.mute = source != refs.Train.Drive.TrainSound;
        float slow = Speed();
        var slowMix = Hear(host, new WaitStep(2f));
        refs.Train.Drive.ScrollbarSize.value = 0.95f;
        // Well up to speed, and heard long before the first events of the line (a limit zone, the
        // crossing) can change what plays.
        host.RunFor(25f);
        float fast = Speed();
        var fastMix = Hear(host, new WaitStep(2f));

        Assert.True(fast > slow * 1.5f, $"speeds {slow} and {fast}");
        double ratio = ZeroCrossingsPerSecond(fastMix) / ZeroCrossingsPerSecond(slowMix);
        // The whole running sound is played faster: its crossings follow the speed.
        Assert.InRange(ratio, fast / slow * 0.75, fast / slow * 1.25);
    }

    [Fact]
    public void The_level_music_is_one_of_two_tunes_and_both_come_up_over_seeds()
    {
        var heard = new HashSet<string>();
        // Stops as soon as both tunes have been heard; twelve seeds is the most it tries.
        for (int seed = 1; seed <= 12 && heard.Count < 2; seed++)
        {
            // Each seed needs a new game, since the tune is picked when the scene starts.
            using var game = new Velmora.Tests.Support.TestGame(seed: seed);
            game.Store.SetString(Keys.SoundStatus, Keys.True);
            var source = game.Build(() =>
            {
                var a1 = new GameObject("Music");
                var s = a1.AddComponent<AudioSource>();
                var music = new GameObject("Tunes").AddComponent<BackgroundMusic>();
                music.A1 = a1;
                music.otherClip1 = SoundLibrary.LevelMusic;
                music.otherClip2 = SoundLibrary.LevelMusic2;
                return s;
            });
            game.Step();
            Assert.True(source.isPlaying);
            heard.Add(source.clip.name);
        }
        // Sorted because a HashSet promises no order.
        Assert.Equal(new[] { "LevelMusic", "LevelMusic2" }, heard.OrderBy(n => n));
    }
}
