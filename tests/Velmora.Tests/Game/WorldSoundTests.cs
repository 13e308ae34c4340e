/*
 * Mixes the level's sound in memory while a headless host runs, and judges the samples by energy,
 * RMS and the power of single tones. A test brings the level to the state it needs, may mute
 * unwanted sources with Only, and captures through Hear, whose Ears watcher mixes once after each
 * frame. Results are compared with one another or with the mixer's own distance gain. Tests that
 * compare separate runs need those runs to go the same way frame for frame, which is why they
 * share DriveAndSound. The brake and wheel squeal tests read the state of the sources instead of
 * samples.
 */
using Velmora.Game;
using Velmora.Game.Play;
using Velmora.Game.Progress;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The railway as the mixer hears it in level 1: where each sound comes from, when it sounds,
/// and what the volumes do to it.</summary>
public class WorldSoundTests
{
    /// <summary>
    /// Samples per second in each ear; the conversions between seconds and sample positions here go
    /// through it.
    /// </summary>
    private const int Rate = 22050;

    /// <summary>Keeps the stereo mix of every frame; before each frame it may move the microphone.</summary>
    private sealed class Ears : IRunWatcher
    {
        private readonly StepRunner _step;
        private readonly AudioMixer _mixer = new(Rate);
        /// <summary>
        /// Interleaved stereo, with room for one second, so a single frame must not last longer
        /// than that.
        /// </summary>
        private readonly float[] _frame = new float[Rate * 2];
        public readonly List<float> Left = new(), Right = new();
        /// <summary>
        /// Running sample count after each frame: frame f covers the samples from FrameEnds[f - 1]
        /// up to, but not including, FrameEnds[f].
        /// </summary>
        public readonly List<int> FrameEnds = new();
        public Action<Host> BeforeEach;
        public Action<Host> AfterEach;
        public Ears(HostStep step) => _step = new StepRunner(step);

        public bool BeforeFrame(Host host)
        {
            // Runs ahead of the step, so a microphone moved here is already in place when this
            // frame is mixed.
            BeforeEach?.Invoke(host);
            return _step.BeforeFrame(host);
        }

        public bool AfterFrame(Host host)
        {
            // Uses unscaled time, so slowing or pausing the game does not shorten the capture; a
            // frame of 0.02 s gives 441 samples.
            int n = (int)MathF.Round(host.Engine.UnscaledDeltaTime * Rate);
            _mixer.Mix(host.Engine, _frame, n);
            for (int i = 0; i < n; i++)
            {
                Left.Add(_frame[i * 2]);
                Right.Add(_frame[i * 2 + 1]);
            }
            // Recorded before AfterEach is called, so the callback sees the finished frame's
            // samples and its end.
            FrameEnds.Add(Left.Count);
            AfterEach?.Invoke(host);
            // Leaves the end of the run to the step, which answers in BeforeFrame.
            return false;
        }

        /// <summary>
        /// Averages the ears rather than adding them, so a sound equal in both keeps its level.
        /// </summary>
        public float[] Mono() => Left.Select((l, i) => (l + Right[i]) * 0.5f).ToArray();
    }

    private static Ears Hear(HeadlessHost host, HostStep step, Action<Ears> setUp = null)
    {
        var ears = new Ears(step);
        // Callbacks are hooked up before the run starts, so they see the first frame as well.
        setUp?.Invoke(ears);
        host.Run(RunLimits.None, ears);
        return ears;
    }

    private static HeadlessHost Level1(Action<MemoryStore> seed = null) => SoundLevel.Start(Keys.True, seed);

    private static void ToTheDrivingControls(HeadlessHost host) => SoundLevel.ToTheDrivingControls(host);

    /// <summary>Hears only <paramref name="keep"/>: every other source of the scene is muted.</summary>
    private static void Only(params AudioSource[] keep)
    {
        // Inactive sources are included, so one that is switched on later stays muted. The
        // assignment also unmutes the sources to keep; a source created after this call is not
        // covered.
        foreach (var s in EngineObject.FindObjectsOfType<AudioSource>(true)) s.mute = Array.IndexOf(keep, s) < 0;
    }

    /// <summary>Strength of one frequency in the samples (Goertzel), per sample.</summary>
    private static double Power(ReadOnlySpan<float> s, float freq)
    {
        // Here a and b are the last two values of the recurrence, and k holds the tuned frequency,
        // which should stay below Rate / 2.
        double k = 2 * Math.Cos(2 * Math.PI * freq / Rate), a = 0, b = 0;
        foreach (float x in s) (a, b) = (x + k * a - b, a);
        // Dividing twice by the length makes captures of different lengths comparable: a steady
        // tone of amplitude 0.2 gives about 0.2 * 0.2 / 4 = 0.01. Two divisions also avoid the int
        // product of the lengths, which would overflow above 46340 samples.
        return (a * a + b * b - k * a * b) / s.Length / s.Length;
    }

    /// <summary>
    /// Sums the squares over from (included) to to (excluded) without dividing by the length, so
    /// only spans of equal length may be compared.
    /// </summary>
    private static double Energy(List<float> s, int from, int to)
    {
        double e = 0;
        for (int i = from; i < to; i++) e += s[i] * s[i];
        return e;
    }

    /// <summary>
    /// Divides by the count, so spans of different lengths compare; an empty list gives NaN.
    /// </summary>
    private static double Rms(IReadOnlyList<float> s)
    {
        double e = 0;
        foreach (float x in s) e += x * x;
        return Math.Sqrt(e / s.Count);
    }

    /// <summary>A still microphone that stands in for the camera.</summary>
    private static Transform Microphone(HeadlessHost host)
    {
        var mic = new GameObject("Microphone").transform;
        // From here on the mix is heard from this object and not from the camera, so the test must
        // place and turn it itself.
        host.Engine.Audio.ListenerOverride = mic;
        return mic;
    }

    private static RoadCarSound RunningCar(HeadlessHost host)
    {
        var cars = EngineObject.FindObjectsOfType<RoadCarSound>();
        Assert.NotEmpty(cars);
        // The list of cars is taken once, above; the wait is for one of them to have its engine
        // playing and to be driven by a FollowScript, whose topSpeed the passing test needs.
        host.RunUntil(() => cars.Any(c => c.engine.isPlaying && c.car is FollowScript), 30f, "a road car under way");
        return cars.First(c => c.engine.isPlaying && c.car is FollowScript);
    }

    [Fact]
    public void A_road_car_passing_a_still_microphone_moves_from_the_left_ear_to_the_right()
    {
        using var host = Level1();
        var car = RunningCar(host);
        Only(car.engine);
        var mic = Microphone(host);
        // Stand beside the road ahead of the car, facing the road, so the car comes from the left.
        var at = car.car.transform.position;
        var along = car.car.transform.forward;
        // For a car heading along +z this gives -x; a listener looking along -x has +z on the
        // right, so the car crosses from left to right.
        var facing = Vector3.Cross(along, Vector3.up);
        var look = Quaternion.LookRotation(facing, Vector3.up);
        // Turns the listener round if the car would cross from right to left, since the assertions
        // below expect it to come from the left.
        if (Vector3.Dot(look * Vector3.right, along) < 0f)
        {
            facing = -facing;
            look = Quaternion.LookRotation(facing, Vector3.up);
        }
        // The distance covered in 1.5 s at top speed; the capture runs from this far before the
        // microphone to this far beyond it.
        float ahead = car.car.topSpeed * 1.5f;
        // Minus facing steps back from the road, so the car passes 20 m in front of the listener.
        mic.position = at + along * ahead - facing * WorldSound.Units(20f);
        mic.rotation = look;
        var road = car.car.transform;
        // Signed distance along the road: it starts at -ahead, is 0 when the car is level with the
        // microphone, and is positive once it has gone by.
        float Past() => Vector3.Dot(road.position - mic.position, along);

        var ears = Hear(host, new UntilStep(() => Past() > ahead, 10f, "the car past the microphone"));
        // The outer thirds have equal length, as Energy needs. The middle one, in which the car
        // passes in front and both ears hear it alike, is left out.
        int n = ears.Left.Count, third = n / 3;
        double firstLeft = Energy(ears.Left, 0, third), firstRight = Energy(ears.Right, 0, third);
        double lastLeft = Energy(ears.Left, n - third, n), lastRight = Energy(ears.Right, n - third, n);
        Assert.True(firstLeft > 2 * firstRight, $"coming: left {firstLeft:0.###} right {firstRight:0.###}");
        Assert.True(lastRight > 2 * lastLeft, $"gone by: left {lastLeft:0.###} right {lastRight:0.###}");
    }

    [Fact]
    public void A_road_car_is_quieter_at_200_m_than_at_20_m_by_the_distance_model()
    {
        using var host = Level1();
        var car = RunningCar(host);
        Only(car.engine);
        var mic = Microphone(host);
        List<float> At(float metres)
        {
            // Keep the microphone at the same distance beside the car as it drives.
            var ears = Hear(host, new WaitStep(1.5f), e => e.BeforeEach = _ =>
            {
                var t = car.car.transform;
                mic.position = t.position + t.right * WorldSound.Units(metres);
                mic.rotation = Quaternion.LookRotation(-t.right, Vector3.up);
            });
            // Drops the first quarter second, in which the microphone has just jumped to its new
            // distance.
            return ears.Left.Skip(Rate / 4).ToList();
        }
        double near = Rms(At(20f)), far = Rms(At(200f));
        // The gain at 20 m over the gain at 200 m, taken from the mixer's own function, so the
        // capture is checked against the model in use.
        double expected = AudioMixer.DistanceGain(WorldSound.Units(20f), WorldSound.Units(RoadCarSound.NearMetres), WorldSound.Units(RoadCarSound.FarMetres))
                          / AudioMixer.DistanceGain(WorldSound.Units(200f), WorldSound.Units(RoadCarSound.NearMetres), WorldSound.Units(RoadCarSound.FarMetres));
        // Pins the model itself: ten times the distance must give a tenth of the level between
        // these two points.
        Assert.Equal(10.0, expected, 3);
        // Allows 15 % either way, so a measured ratio from 8.5 to 11.5 passes.
        Assert.InRange(near / far, expected * 0.85, expected * 1.15);
    }

    [Fact]
    public void The_crossing_bell_sounds_exactly_while_the_booms_are_down()
    {
        using var host = Level1();
        // Sorting by the gate's position makes the choice of crossing independent of the order in
        // which objects are found.
        var bell = EngineObject.FindObjectsOfType<CrossingBell>().OrderBy(b => b.gate.at).First();
        var mic = Microphone(host);
        mic.position = bell.transform.position + Vector3.up * 2f;
        // The booms move only if a train comes, so the autopilot has to drive while the sound is
        // captured.
        var pilot = Autopilot.Attach(host.Engine);
        // Everything plays (train, cars, music): through the booms coming down and going up again, and a while after.
        var down = new List<bool>();
        float upAgainAt = -1f;
        var ears = Hear(host, new UntilStep(() => upAgainAt > 0f && Time.unscaledTime > upAgainAt + 4f, 300f, "the booms down and up again"),
            e => e.AfterEach = _ =>
            {
                bool isDown = bell.gate.BoomDown > 0f;
                // Contains is asked before this frame is added, so booms that are up at the start
                // do not count; the time is set once, at the first raised frame after a lowered
                // one. The run then goes on for 4 s to collect windows with the booms up.
                if (!isDown && down.Contains(true) && upAgainAt < 0f) upAgainAt = Time.unscaledTime;
                down.Add(isDown);
            });
        Assert.Contains(true, down);
        Assert.Contains(false, down);

        // Half-second windows, one strike each, wholly up or wholly down.
        var mono = ears.Mono();
        // Window length in frames; with a FrameTime of 0.02 s it would be 25.
        int frames = (int)MathF.Round(0.5f / host.FrameTime);
        var downTones = new List<double>();
        var upTones = new List<double>();
        // Starts at 1 because the window's first sample is read from FrameEnds[w - 1]; down and
        // FrameEnds have one entry per frame, so the same index serves both.
        for (int w = 1; w + frames <= down.Count; w += frames)
        {
            bool allDown = true, allUp = true;
            for (int f = w; f < w + frames; f++) { allDown &= down[f]; allUp &= !down[f]; }
            // A window in which the booms change state belongs to neither group and is skipped.
            if (!allDown && !allUp) continue;
            var window = mono.AsSpan(ears.FrameEnds[w - 1], ears.FrameEnds[w + frames - 1] - ears.FrameEnds[w - 1]);
            (allDown ? downTones : upTones).Add(Power(window, SoundLibrary.BellTone));
        }
        // Min and Max below mean something only with enough windows, so at least five of each kind
        // are required.
        Assert.True(downTones.Count > 4 && upTones.Count > 4, $"{downTones.Count} windows down, {upTones.Count} up");
        // Every window with the booms down holds the bell's tone far above any window with them up,
        // where the train, the cars and the music go on as before.
        Assert.True(downTones.Min() > 100 * upTones.Max(), $"weakest bell {downTones.Min():E2}, loudest tone with the booms up {upTones.Max():E2}");
        GC.KeepAlive(pilot);
    }

    /// <summary>Level 1 driven the same way each time: under way, then the horn held; the mono mix of it.</summary>
    private static float[] DriveAndSound(Action<MemoryStore> seed, Action<LevelSceneRefs> before = null, float seconds = 2f)
    {
        using var host = Level1(seed);
        // Each run repeats the same controls for the same times, so two runs can be compared
        // sample by sample and differ only through seed and before.
        ToTheDrivingControls(host);
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        refs.Train.Drive.ScrollbarSize.value = 0.6f;
        host.RunFor(4f);
        // Called after the 4 s of driving and just before the capture, so muting sources here does
        // not change how the train got there.
        before?.Invoke(refs);
        var running = Hear(host, new WaitStep(seconds)).Mono();
        // A second capture that follows on directly: the horn is held for 1.5 s, and its samples
        // come after the running part in the result.
        var horn = Hear(host, new KeyStep(KeyCode.H, 1.5f)).Mono();
        return running.Concat(horn).ToArray();
    }

    private static double MostApart(float[] a, float[] b)
    {
        // Runs of different lengths cannot be lined up sample by sample, so this fails first
        // instead of reading past the shorter one.
        Assert.Equal(a.Length, b.Length);
        double most = 0;
        for (int i = 0; i < a.Length; i++) most = Math.Max(most, Math.Abs(a[i] - b[i]));
        return most;
    }

    [Fact]
    public void Effects_at_0_leave_exactly_the_music_and_the_master_scales_the_whole_mix()
    {
        var full = DriveAndSound(null);
        var noEffects = DriveAndSound(s => s.SetInt(SoundVolumes.EffectsKey, 0));
        // The reference for the run above: nothing but the music source is left unmuted, with the
        // volumes as they are by default.
        var musicAlone = DriveAndSound(null, refs => Only(GameMaster._instance.bgAudioSource));
        var halfMaster = DriveAndSound(s => s.SetInt(SoundVolumes.MasterKey, 50));

        // Without this, two silent captures would match each other and the next check would pass
        // for nothing.
        Assert.True(Rms(noEffects) > 0.02, $"the music is heard ({Rms(noEffects):0.000})");
        Assert.True(MostApart(noEffects, musicAlone) < 1e-5, "with the effects at 0 something besides the music is heard");
        Assert.True(MostApart(full, noEffects) > 0.1, "the train, its horn and the world were heard with the effects up");
        // A clipped mix cannot be halved afterwards: a sum of 1.4 cut to 1 gives 0.5, while the
        // same sum at half volume gives 0.7.
        Assert.True(full.Max(MathF.Abs) < 1f, "the full mix clipped: the halving cannot be seen");
        Assert.True(MostApart(halfMaster, full.Select(x => x * 0.5f).ToArray()) < 1e-4, "the master at 50 did not halve the mix");
    }

    [Fact]
    public void Each_garage_train_has_its_own_running_sound_and_horn()
    {
        var heard = new float[4][];
        // One run per garage train, with only its running sound and horn left unmuted, so
        // differences between captures come from those two.
        for (int k = 0; k < 4; k++)
            heard[k] = DriveAndSound(s => s.SetInt(Keys.TruckSelected, k), refs =>
                Only(refs.Train.Drive.TrainSound, refs.Train.Drive.TrainHornSound.GetComponent<AudioSource>()));
        // Where the horn part begins. It must match the default of 2 s in DriveAndSound; changing
        // one without the other would mix the two parts.
        int runningLength = 2 * Rate;
        for (int k = 0; k < 4; k++)
        {
            // The horn: its own tones stand out in its own capture, not in the others'.
            var horn = heard[k][runningLength..];
            // The mean over this train's horn tones, measured with the same tones in the other
            // captures below, so only the sound differs and not the measure.
            double own = SoundLibrary.HornTones[k].Average(f => Power(horn, f));
            for (int j = 0; j < 4; j++)
            {
                if (j == k) continue;
                var other = heard[j][runningLength..];
                double there = SoundLibrary.HornTones[k].Average(f => Power(other, f));
                Assert.True(own > 10 * there, $"horn of train {k}: {own:E2} in its own capture, {there:E2} in train {j}'s");
            }
        }
        var spectra = heard.Select(h => Spectrum(h.AsSpan(0, runningLength))).ToArray();
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
            {
                // Each spectrum sums to 1, so this distance is 0 for equal spectra and 2 for
                // spectra that share no tone.
                double apart = spectra[a].Zip(spectra[b], (x, y) => Math.Abs(x - y)).Sum();
                Assert.True(apart > 0.3, $"trains {a} and {b} run with spectra only {apart:0.00} apart");
            }
    }

    /// <summary>The share of the power in each of 40 tones spread evenly on a log scale from 30 Hz to 6 kHz.</summary>
    private static double[] Spectrum(ReadOnlySpan<float> s)
    {
        var p = new double[40];
        // Tone i lies at 30 * 200^(i / 39) Hz, so i = 0 gives 30 Hz and i = 39 gives 6000 Hz, each
        // about 1.15 times the one before.
        for (int i = 0; i < p.Length; i++) p[i] = Power(s, 30f * MathF.Pow(200f, i / (p.Length - 1f)));
        double sum = p.Sum();
        // Shares add up to 1, so loudness drops out and only the colour of the sound is compared;
        // pure silence would give NaN.
        return p.Select(x => x / sum).ToArray();
    }

    [Fact]
    public void A_headless_run_asks_no_clip_for_its_samples_while_everything_sounds_on_the_model()
    {
        // Read before the level is built, so samples fetched while loading would count too. The
        // counter belongs to this thread, so the host must run on it.
        int before = AudioClip.SampleReadsOnThisThread;
        using var host = Level1();
        ToTheDrivingControls(host);
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        refs.Train.Drive.ScrollbarSize.value = 0.9f;
        host.RunFor(15f);
        host.HoldKey(KeyCode.H, 1f);
        // Shows that sources really are playing by the engine's account; otherwise an unchanged
        // counter would prove nothing.
        Assert.True(refs.Train.Drive.TrainSound.isPlaying);
        Assert.Contains(EngineObject.FindObjectsOfType<RoadCarSound>(), c => c.engine.isPlaying);
        Assert.Equal(before, AudioClip.SampleReadsOnThisThread);
    }

    [Fact]
    public void The_cab_camera_hears_the_train_close_and_centred_and_an_outside_camera_from_where_it_stands()
    {
        using var host = Level1();
        ToTheDrivingControls(host);
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        var running = refs.Train.Drive.TrainSound;
        refs.Train.Drive.ScrollbarSize.value = 0.6f;
        host.RunFor(3f);
        Only(running);
        var rig = EngineObject.FindObjectOfType<Velmora.Game.Cameras.CameraControllerScript>();
        (double Left, double Right, float Distance) Heard()
        {
            var ears = Hear(host, new WaitStep(1f));
            // Measured once the capture has ended, so it stands for the whole second only while
            // camera and train keep their distance.
            float distance = (Camera.main.transform.position - refs.Train.Engine.transform.position).magnitude;
            return (Rms(ears.Left.Skip(Rate / 4).ToList()), Rms(ears.Right.Skip(Rate / 4).ToList()), distance);
        }
        Assert.False(rig.CabinCameraObj.activeInHierarchy);
        var outside = Heard();
        // The condition does the work: each check presses the camera button until the cab camera
        // is the active one, and the time limit ends it if that never comes.
        host.RunUntil(() =>
        {
            if (!rig.CabinCameraObj.activeInHierarchy) host.Click(HudPaths.CameraChange);
            return rig.CabinCameraObj.activeInHierarchy;
        }, 10f, "the cab camera");
        host.RunFor(0.5f);
        var cab = Heard();

        // Inside the near distance the cab capture can serve as the full-level reference for the
        // ratio below.
        Assert.True(cab.Distance < WorldSound.Units(TrainSounds.NearMetres), $"the cab camera stands {cab.Distance:0.0} units from the engine");
        Assert.Equal(cab.Left, cab.Right, cab.Left * 0.05);
        Assert.True(outside.Distance > WorldSound.Units(TrainSounds.NearMetres), $"the outside camera stands {outside.Distance:0.0} units from the engine");
        // The gain at the outside camera alone is the expected ratio, because the cab side is
        // taken as gain 1.
        double fall = AudioMixer.DistanceGain(outside.Distance, WorldSound.Units(TrainSounds.NearMetres), WorldSound.Units(TrainSounds.FarMetres));
        // Behind the train the source is straight ahead: both ears hear it at the distance model's level.
        Assert.InRange((outside.Left + outside.Right) / (cab.Left + cab.Right), fall * 0.85, fall * 1.15);
    }

    [Fact]
    public void The_brake_rushes_at_speed_and_squeals_only_near_a_stand_louder_the_slower()
    {
        using var host = Level1();
        ToTheDrivingControls(host);
        var refs = EngineObject.FindObjectOfType<LevelSceneRefs>();
        var sounds = refs.Train.Train.GetComponent<TrainSounds>();
        refs.Train.Drive.ScrollbarSize.value = 0.6f;
        host.RunUntil(() => sounds.Kmh > 80f, 40f, "80 km/h");
        refs.Train.Drive.ScrollbarSize.value = 0f;
        var seen = new List<(float Kmh, bool Squeal, float Volume, bool Rush)>();
        var rush = refs.Train.Drive.TrainBrakeSound.GetComponent<AudioSource>();
        // Only the KeyStep matters here, as the returned samples are not used; a row is noted for
        // each frame in which the drive reports its brakes on.
        Hear(host, new KeyStep(KeyCode.Space, 6f), e => e.AfterEach = _ =>
        {
            if (refs.Train.Drive.ApplyBrakesBool) seen.Add((sounds.Kmh, sounds.squeal.isPlaying, sounds.squeal.volume, rush.isPlaying));
        });
        // The drive brings its brake sound in the frame after the brake goes on.
        seen.RemoveAt(0);

        // Makes sure that 6 s of braking come close to a stand; if not, the slow part of the rules
        // would go untested.
        Assert.Contains(seen, s => s.Kmh < 1f);
        // The margin of 1 km/h here and in the squealing filter leaves frames right at the
        // threshold unjudged.
        Assert.All(seen.Where(s => s.Kmh > TrainSounds.SquealBelowKmh + 1f), s => Assert.False(s.Squeal, $"a squeal at {s.Kmh:0} km/h"));
        Assert.All(seen.Where(s => s.Kmh > 1f), s => Assert.True(s.Rush, $"no brake heard at {s.Kmh:0} km/h"));
        var squealing = seen.Where(s => s.Kmh > 1f && s.Kmh < TrainSounds.SquealBelowKmh - 1f).ToList();
        Assert.NotEmpty(squealing);
        Assert.All(squealing, s => Assert.True(s.Squeal, $"no squeal at {s.Kmh:0} km/h"));
        // The rows are in time order and the train is slowing, so the last squealing row is the
        // slower one and must be the louder.
        Assert.True(squealing[^1].Volume > squealing[0].Volume, "the squeal did not grow as the train slowed");
        Assert.False(seen[^1].Squeal, "the squeal went on at a stand");
    }

    [Fact]
    public void The_wheels_squeal_in_the_tight_curves_of_a_route_and_nowhere_else()
    {
        using var host = Level1();
        var sounds = EngineObject.FindObjectOfType<TrainSounds>();
        var pilot = Autopilot.Attach(host.Engine);
        int squealing = 0, moving = 0;
        // The checks sit inside the wait's condition, so the squeal is tested against radius and
        // speed throughout the drive and not just at its end.
        host.RunUntil(() =>
        {
            if (sounds.Kmh > TrainSounds.CurveSquealFromKmh) moving++;
            if (sounds.wheelSqueal.isPlaying)
            {
                squealing++;
                Assert.True(sounds.CurveRadiusMetres < TrainSounds.SquealRadiusMetres, $"a squeal in a {sounds.CurveRadiusMetres:0} m curve");
                Assert.True(sounds.Kmh > TrainSounds.CurveSquealFromKmh, $"a squeal at {sounds.Kmh:0} km/h");
            }
            return pilot.Outcome != AutopilotOutcome.Running;
        }, 400f, "the end of the level");
        Assert.Equal(AutopilotOutcome.Complete, pilot.Outcome);
        // At least one squeal must occur, but in no more than a tenth of the checks above the
        // speed limit; with moving at 995 the integer division allows 99.
        Assert.InRange(squealing, 1, moving / 10);
    }
}
