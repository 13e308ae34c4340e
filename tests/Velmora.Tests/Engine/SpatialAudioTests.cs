/*
 * Checks spatial sound by measuring the samples the mixer writes. Scene holds a host, a camera and
 * a mixer: a test adds playing sources, and Levels steps the host, mixes and averages each ear.
 * Tests move things first, then step, then mix, because the step is what carries a new position
 * over to where the source is heard. Hear runs the same order on a host of its own and writes each
 * frame down as text, so that runs with and without a window can be compared exactly.
 */
namespace Velmora.Tests.Engine;

/// <summary>The mixer hears a source from where it is, through the active camera.</summary>
public class SpatialAudioTests
{
    private const int Rate = 22050;
    /// <summary>
    /// Counted in stereo frames: 441 / 22050 is 0.02 s of sound. Left and right samples alternate,
    /// so the arrays are twice this long.
    /// </summary>
    private const int Buffer = 441;

    /// <summary>A steady level: what comes out of the mixer is the gain itself, times 0.5.</summary>
    private static AudioClip Level() => new("level", Enumerable.Repeat(0.5f, Rate).ToArray(), Rate);

    /// <summary>
    /// Two seconds of sine, so a whole number of hertz ends on a whole cycle and the loop joins up
    /// without a jump.
    /// </summary>
    private static AudioClip Tone(float hz) => new("tone", Enumerable.Range(0, Rate * 2).Select(i => MathF.Sin(2f * MathF.PI * hz * i / Rate)).ToArray(), Rate);

    /// <summary>
    /// Owns the host, so each test disposes it. The mixer is kept from one call to the next, which
    /// lets a test see gains glide from an earlier place.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions());
        public readonly AudioMixer Mixer = new(Rate);
        public Camera Camera;
        private readonly float[] _buffer = new float[Buffer * 2];

        public Scene() => Host.Load(() => Camera = new GameObject("Camera").AddComponent<Camera>());

        /// <summary>
        /// Starts the source at once and loops it, so it cannot run out during a long measurement.
        /// By default it is fully spatial; a blend of 0 makes the position irrelevant.
        /// </summary>
        public AudioSource Source(Vector3 at, AudioClip clip, float blend = 1f, float near = 10f, float far = 500f)
        {
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.transform.position = at;
            source.clip = clip;
            source.loop = true;
            source.spatialBlend = blend;
            source.minDistance = near;
            source.maxDistance = far;
            source.Play();
            return source;
        }

        /// <summary>Mean left and right level over <paramref name="buffers"/> buffers, after the gains have settled.</summary>
        public (float Left, float Right) Levels(int buffers = 4)
        {
            // The host steps once however many buffers are asked for, so places stand still during
            // the measurement. The first mix is thrown away because gains glide to their new
            // values within it.
            Host.Step();
            Mix();
            float l = 0, r = 0;
            for (int b = 0; b < buffers; b++)
            {
                Mix();
                // Absolute values, since a tone would otherwise average out to about zero. For the
                // steady 0.5 clip the mean is exactly 0.5 times the gain.
                for (int i = 0; i < Buffer; i++) { l += MathF.Abs(_buffer[i * 2]); r += MathF.Abs(_buffer[i * 2 + 1]); }
            }
            return (l / (Buffer * buffers), r / (Buffer * buffers));
        }

        /// <summary>
        /// Returns the shared buffer itself, so the next call overwrites what an earlier caller
        /// still holds.
        /// </summary>
        public float[] Mix()
        {
            Mixer.Mix(Host.Engine, _buffer, Buffer);
            return _buffer;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// With near 10 and far 500, distance 20 gives 10 / 20 = 0.5. Beyond far the gain starts from
    /// 10 / 500 = 0.02 and fades to nothing at 625: at 562.5 half the fade is left, which gives
    /// 0.01.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]       // inside the near distance: full
    [InlineData(20f, 0.5f)]    // near / distance
    [InlineData(100f, 0.1f)]
    [InlineData(500f, 0.02f)]
    [InlineData(562.5f, 0.01f)] // beyond far it fades out over another quarter of far
    [InlineData(625f, 0f)]
    [InlineData(2000f, 0f)]
    public void A_source_ahead_falls_off_as_near_over_distance_between_near_and_far_then_fades_out(float distance, float gain)
    {
        using var scene = new Scene();
        scene.Source(new Vector3(0f, 0f, distance), Level());
        var (l, r) = scene.Levels();
        Assert.Equal(0.5f * gain, l, 3);
        Assert.Equal(0.5f * gain, r, 3);
    }

    /// <summary>
    /// The third row fits a pan angle of (1 + 0.7071) * 45 = 76.8 degrees with both ears raised by
    /// the square root of 2: the left gets 0.228 * 1.414 = 0.323, and the right would get 1.377 but
    /// is held at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]      // on the camera's right: right ear only
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.7071f, 0.323f, 1f)]  // half way round: equal power, raised so the centre keeps full level
    public void The_pan_follows_the_side_of_the_camera_the_source_is_on(float side, float left, float right)
    {
        using var scene = new Scene();
        // A unit direction, so the source stands 5 units away, inside the near distance of 10.
        // Distance then takes nothing off and only the pan is measured.
        var dir = new Vector3(side, 0f, MathF.Sqrt(1f - side * side));
        scene.Source(dir * 5f, Level());
        var (l, r) = scene.Levels();
        Assert.Equal(0.5f * left, l, 2);
        Assert.Equal(0.5f * right, r, 2);
    }

    [Fact]
    public void Turning_the_camera_round_swaps_the_ears_and_a_source_with_no_position_stays_as_it_is()
    {
        using var scene = new Scene();
        var world = scene.Source(new Vector3(5f, 0f, 0f), Level());
        // At 900 units a spatial source would be silent, so hearing this one at full level in both
        // ears shows that a blend of 0 ignores both distance and side.
        var music = scene.Source(new Vector3(-900f, 0f, 0f), Level(), blend: 0f);
        var (l, r) = scene.Levels();
        Assert.Equal(0.5f, l, 3);   // the music in the left, nothing else
        Assert.Equal(1f, r, 3);     // music and the source
        // Half a turn about the y axis makes -x the camera's right, so the source at +x moves to
        // the left ear while the music stays in both.
        scene.Camera.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        (l, r) = scene.Levels();
        Assert.Equal(1f, l, 3);
        Assert.Equal(0.5f, r, 3);
    }

    [Fact]
    public void A_source_that_jumps_across_glides_there_without_a_click()
    {
        using var scene = new Scene();
        var source = scene.Source(new Vector3(-5f, 0f, 0f), Level());
        // Lets the gains settle on the left side first, so the jump below starts from a known
        // state.
        scene.Levels();
        source.transform.position = new Vector3(5f, 0f, 0f);
        scene.Host.Step();
        var mix = scene.Mix();
        float jump = 0f;
        // Compares each left sample with the left sample before it. A glide from 0.5 to 0 spread
        // over 441 frames moves about 0.001 a sample, while a hard switch would show a step of
        // 0.5.
        for (int i = 1; i < Buffer; i++) jump = MathF.Max(jump, MathF.Abs(mix[i * 2] - mix[i * 2 - 2]));
        Assert.True(jump < 0.01f, $"a step of {jump} in one sample");
        Assert.Equal(0f, mix[(Buffer - 1) * 2], 2);    // there by the end of the buffer
        Assert.Equal(0.5f, mix[(Buffer - 1) * 2 + 1], 2);
    }

    [Fact]
    public void A_source_coming_on_sounds_higher_and_going_away_lower_with_Doppler()
    {
        using var scene = new Scene();
        // A slow speed of sound turns 20 units a second into a large shift: 1000 * 100 / 80 = 1250
        // Hz coming and 1000 * 100 / 120 = 833 Hz going.
        scene.Host.Engine.Audio.SpeedOfSound = 100f;
        var source = scene.Source(new Vector3(0f, 0f, 200f), Tone(1000f), far: 5000f);
        source.dopplerLevel = 1f;
        // Measures the pitch by counting sign changes in the left ear. A sine changes sign twice a
        // cycle, hence the division by 2, and the 20 counted buffers last 0.4 s, so 1000 Hz gives
        // about 800 changes.
        double Crossings(float speed)
        {
            source.transform.position = new Vector3(0f, 0f, 200f);
            int n = 0;
            float last = 0f;
            for (int f = 0; f < 40; f++)
            {
                source.transform.position += new Vector3(0f, 0f, speed * scene.Host.FrameTime);
                scene.Host.Step();
                var mix = scene.Mix();
                if (f < 20) continue;   // the speed is smoothed in over a few frames
                for (int i = 0; i < Buffer; i++)
                {
                    if (mix[i * 2] < 0f != last < 0f) n++;
                    last = mix[i * 2];
                }
            }
            return n / 2.0 / (20.0 * Buffer / Rate);
        }
        double still = Crossings(0f), coming = Crossings(-20f), going = Crossings(20f);
        Assert.Equal(1000.0, still, 1000.0 * 0.02);
        Assert.Equal(1000.0 * 100 / 80, coming, 1000.0 * 0.03);
        Assert.Equal(1000.0 * 100 / 120, going, 1000.0 * 0.03);
    }

    [Fact]
    public void The_music_and_effects_volumes_each_hold_their_own_the_master_scales_both_and_the_horn_ducks_the_music()
    {
        using var scene = new Scene();
        var audio = scene.Host.Engine.Audio;
        var music = scene.Source(Vector3.zero, Level(), blend: 0f);
        music.group = AudioGroup.Music;
        var effect = scene.Source(new Vector3(5f, 0f, 0f), Level());
        // The music gives 0.5 in both ears and the effect, on the right, adds 0.5 there. The sums
        // let one pair of numbers show which of the two a volume has touched.
        Assert.Equal((0.5f, 1f), Rounded(scene.Levels()));

        audio.EffectsVolume = 0f;
        Assert.Equal((0.5f, 0.5f), Rounded(scene.Levels()));
        audio.EffectsVolume = 1f;
        audio.MusicVolume = 0f;
        Assert.Equal((0f, 0.5f), Rounded(scene.Levels()));
        audio.MusicVolume = 1f;
        AudioListener.volume = 0.5f;
        Assert.Equal((0.25f, 0.5f), Rounded(scene.Levels()));
        // Back to full before the horn starts, so the drop measured below comes from ducking
        // alone.
        AudioListener.volume = 1f;

        // All zeros and far out of hearing, so the horn adds nothing to the level, yet it still
        // counts as sounding and ducks the music.
        var horn = scene.Source(new Vector3(0f, 0f, 900f), new AudioClip("quiet", new float[Rate], Rate));
        horn.ducksMusic = true;
        // Mixes 40 buffers, 0.8 s of sound, to let the ducking settle before it is measured. The
        // same wait follows the horn's stop.
        scene.Levels(40);
        Assert.Equal(0.5 * audio.DuckedMusic, scene.Levels().Left, 0.005);
        horn.Stop();
        scene.Levels(40);
        Assert.Equal(0.5, scene.Levels().Left, 0.005);
        GC.KeepAlive(effect);
    }

    /// <summary>What a run hears and plays, frame by frame: a moving car with Doppler, a horn that
    /// ducks the music, and a camera that moves too.</summary>
    private static List<string> Hear(bool batchMode, int mixFromFrame)
    {
        using var host = new HeadlessHost(new EngineOptions { BatchMode = batchMode });
        var mixer = new AudioMixer(Rate);
        var buffer = new float[Buffer * 2];
        Camera camera = null;
        AudioSource car = null, horn = null;
        host.Load(() =>
        {
            camera = new GameObject("Camera").AddComponent<Camera>();
            car = new GameObject("Car").AddComponent<AudioSource>();
            // The car moves 2 units a frame for 40 frames, so it crosses from x -40 to 40.
            car.transform.position = new Vector3(-40f, 0f, 20f);
            car.clip = Tone(300f);
            car.loop = true;
            car.spatialBlend = 1f;
            car.dopplerLevel = 1f;
            car.Play();
            horn = new GameObject("Horn", car.transform).AddComponent<AudioSource>();
            horn.spatialBlend = 1f;
            horn.ducksMusic = true;
        });
        var audio = host.Engine.Audio;
        var heard = new List<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            // Listening starts before the step of that frame, so the step already places the
            // sounds. With int.MaxValue the frame never comes, and the run neither listens nor
            // mixes.
            if (frame == mixFromFrame) audio.Listen();
            car.transform.position += new Vector3(2f, 0f, 0f);
            camera.transform.position += new Vector3(0f, 0f, 0.5f);
            // A silent clip of a quarter second, so the run has frames with ducking and frames
            // without.
            if (frame == 5) horn.PlayOneShot(new AudioClip("honk", new float[Rate / 4], Rate));
            host.Step();
            string mixed = "";
            if (frame >= mixFromFrame)
            {
                mixer.Mix(host.Engine, buffer, Buffer);
                mixed = string.Join(",", buffer.Select(v => BitConverter.SingleToInt32Bits(v)));
            }
            // Three parts split by " | ": what goes on without a listener, the four places and
            // speeds, and the mixed samples. The caller splits on that mark, so keep the order and
            // the separators.
            heard.Add($"{car.time:R} {car.IsSounding} {horn.IsSounding} {audio.Ducking} | {Bits(car.HeardAt)} {Bits(car.Velocity)} {Bits(audio.ListenerPosition)} {Bits(audio.ListenerVelocity)} | {mixed}");
        }
        return heard;
    }

    /// <summary>
    /// Compares exact bits, so even a rounding difference between two runs shows, which printed
    /// decimals could hide.
    /// </summary>
    private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.x)}:{BitConverter.SingleToInt32Bits(v.y)}:{BitConverter.SingleToInt32Bits(v.z)}";

    [Fact]
    public void A_run_without_a_window_places_its_sounds_only_for_a_mixer_and_one_listening_from_the_start_hears_every_bit()
    {
        var window = Hear(batchMode: false, mixFromFrame: 0);
        Assert.Equal(window, Hear(batchMode: true, mixFromFrame: 0));

        // Nobody listening: the play heads, what sounds and the ducking go on as in the window run,
        // but no place is worked out.
        var unheard = Hear(batchMode: true, mixFromFrame: int.MaxValue);
        // Four zero vectors, one for each place or speed that Hear writes in its middle part.
        string unplaced = $"{Bits(Vector3.zero)} {Bits(Vector3.zero)} {Bits(Vector3.zero)} {Bits(Vector3.zero)}";
        for (int frame = 0; frame < window.Count; frame++)
        {
            var shown = window[frame].Split(" | ");
            Assert.Equal(shown[0] + " | " + unplaced + " | ", unheard[frame]);
        }
        // The runs compared really duck and really move.
        Assert.Contains(window, line => line.Contains(" True True True |"));
        // Without this, a window run that placed nothing would also satisfy the comparison above.
        Assert.DoesNotContain(unplaced, window[^1]);
    }

    [Fact]
    public void A_mixer_that_starts_listening_late_hears_the_sounds_where_they_are_now_and_their_speed_from_the_next_frame()
    {
        using var host = new HeadlessHost(new EngineOptions { BatchMode = true });
        AudioSource car = null;
        host.Load(() =>
        {
            new GameObject("Camera").AddComponent<Camera>();
            car = new GameObject("Car").AddComponent<AudioSource>();
            car.spatialBlend = 1f;
        });
        for (int frame = 0; frame < 10; frame++)
        {
            car.transform.position += new Vector3(2f, 0f, 0f);
            host.Step();
        }
        // The car is at x 20 by now, but with nobody listening its heard place was not kept up.
        Assert.Equal(Vector3.zero, car.HeardAt);
        host.Engine.Audio.Listen();
        Assert.Equal(Bits(car.transform.position), Bits(car.HeardAt));
        Assert.Equal(Bits(Vector3.zero), Bits(car.Velocity));
        car.transform.position += new Vector3(2f, 0f, 0f);
        host.Step();
        Assert.Equal(Bits(car.transform.position), Bits(car.HeardAt));
        // The speed is smoothed in from zero by a share of frame time * 8. At 0.02 s the car does
        // 2 / 0.02 = 100 units a second, the share is 0.16, and the first frame shows 16.
        float speed = 2f / host.FrameTime, share = MathF.Min(1f, host.FrameTime * 8f);
        Assert.Equal(speed * share, car.Velocity.x, speed * 1e-4f);
    }

    private static (float, float) Rounded((float Left, float Right) levels) => (MathF.Round(levels.Left, 3), MathF.Round(levels.Right, 3));

    [Fact]
    public void Mixing_moving_sources_allocates_nothing_once_they_have_been_met()
    {
        using var scene = new Scene();
        var sources = Enumerable.Range(0, 8).Select(i => scene.Source(new Vector3(i * 10f, 0f, 20f), Tone(200f + i * 50))).ToArray();
        sources[0].dopplerLevel = 1f;
        sources[1].PlayOneShot(Tone(900f));
        // Lets the mixer meet all the sources first, so whatever it sets up for them is not
        // counted.
        scene.Levels();
        long mixed = 0;
        for (int f = 0; f < 100; f++)
        {
            foreach (var s in sources) s.transform.position += new Vector3(0.5f, 0f, 0f);
            scene.Host.Step();
            // Read around the mix alone, so what the host's step allocates does not count.
            long mixFrom = GC.GetAllocatedBytesForCurrentThread();
            scene.Mix();
            mixed += GC.GetAllocatedBytesForCurrentThread() - mixFrom;
        }
        Assert.Equal(0, mixed);
    }

    [Fact]
    public void A_clip_made_on_first_use_is_made_only_when_it_is_heard()
    {
        using var scene = new Scene();
        int made = 0;
        // The length is given up front, so the clip can report 1 s and play on without its
        // samples. The counter shows when the function runs.
        var clip = new AudioClip("lazy", Rate, () => { made++; return new float[Rate]; }, Rate);
        var source = scene.Source(Vector3.zero, clip);
        source.mute = true;
        scene.Host.RunFor(2f);   // plays on the model alone, as a headless run does
        scene.Levels();          // mixed, but not heard
        Assert.Equal(0, made);
        Assert.True(source.isPlaying);
        Assert.Equal(1f, clip.length, 3);
        source.mute = false;
        scene.Levels();
        scene.Levels();
        Assert.Equal(1, made);
        Assert.True(clip.IsMade);

        // The function returns 99 samples where 100 were declared, which is refused when the
        // samples are first read.
        var wrong = new AudioClip("wrong", 100, () => new float[99], Rate);
        Assert.Throws<InvalidOperationException>(() => wrong.samples);
    }
}
