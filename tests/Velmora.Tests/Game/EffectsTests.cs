/*
 * Tests the shared services and small visual effects: the singleton base, the particle and sound
 * managers, the caustics light and the scrolling marker. Each test builds its own TestGame, places
 * the objects it needs, and moves time on with Step or RunFor before looking at the result.
 * Singletons are reached through a static Instance and pausing goes through the static
 * Time.timeScale, so tests that pause set it back to 1 at the end.
 */
using Velmora.Game.Progress;
using Velmora.Game.Services;
using Velmora.Game.World;
using Velmora.Tests.Support;

namespace Velmora.Tests.Game;

public class EffectsTests
{
    /// <summary>
    /// A bare singleton with no behaviour of its own, so the tests see only what the base class
    /// does.
    /// </summary>
    private sealed class Probe : Singleton<Probe> { }

    /// <summary>
    /// Scene 0 runs the given builder and scene 1 holds just an empty object, so asking for a Probe
    /// in scene 1 forces one to be made.
    /// </summary>
    private static SceneList TwoScenes(Action first) => new SceneList().Add("first", first).Add("second", () => new GameObject("Empty"));

    /// <summary>
    /// Goes from scene 0 to 1 and back, to contrast an instance placed in a scene, which goes with
    /// it, with one made on demand, which stays.
    /// </summary>
    [Fact]
    public void Singleton_finds_the_scenes_one_or_makes_one_that_outlives_scene_loads()
    {
        Probe placed = null;
        using var game = new TestGame(TwoScenes(() => placed = new GameObject("Placed").AddComponent<Probe>()));
        game.Boot(0);
        Assert.Same(placed, Probe.Instance);

        // The scene's own instance goes with its scene; the next scene gets a fresh one, not nothing.
        SceneManager.LoadScene(1);
        // The load takes effect during a step, so Instance is read only after it.
        game.Step();
        var made = Probe.Instance;
        Assert.NotNull(made);
        Assert.Equal("(singleton) Probe", made.gameObject.name);
        Assert.Contains(game.Log.Captured, e => e.Message.StartsWith("[Singleton] An instance of Probe is needed in the scene, so '(singleton) Probe'"));
        // Loading scene 0 again runs its builder once more, so a second Probe now exists and
        // placed refers to that one.
        SceneManager.LoadScene(0);
        game.Step();
        // Kept across the load: the made one is still the instance, beside the scene's own.
        Assert.Same(made, Probe.Instance);
    }

    [Fact]
    public void Two_instances_in_a_scene_are_an_error_and_the_first_is_used()
    {
        Probe first = null;
        using var game = new TestGame();
        game.Build(() =>
        {
            first = new GameObject("A").AddComponent<Probe>();
            new GameObject("B").AddComponent<Probe>();
        });
        // Announced before Instance is read, because that read is what finds both probes and logs
        // the error.
        game.ExpectError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
        Assert.Same(first, Probe.Instance);
    }

    /// <summary>Asks for the service as it is torn down, as a scene's objects do while the game quits.</summary>
    private sealed class AsksOnDestroy : Behaviour
    {
        /// <summary>
        /// Got would be null even if OnDestroy had never run; this flag tells the two cases apart.
        /// </summary>
        public bool Asked;
        public Probe Got;
        public override void OnDestroy() { Asked = true; Got = Probe.Instance; }
    }

    [Fact]
    public void Singleton_hands_back_nothing_once_the_application_quits()
    {
        using var game = new TestGame();
        game.Build(() => { });
        // Creates the service while the game is still running, so that the shutdown has an
        // instance to tear down.
        Assert.NotNull(Probe.Instance);
        // Made after the service, so it is torn down after it.
        var asker = new GameObject("Asker").AddComponent<AsksOnDestroy>();
        game.Engine.Shutdown();
        Assert.True(asker.Asked);
        Assert.Null(asker.Got);
        Assert.Contains(game.Log.Captured, e => e.Level == LogLevel.Warning &&
            e.Message == "[Singleton] Instance 'Probe' already destroyed on application quit. Won't create again - returning null.");
        // With the engine gone there is nothing to find or make it in.
        Assert.Null(Probe.Instance);
    }

    /// <summary>
    /// The first half reuses the effect object itself and the second half asks for a copy, which
    /// has a life of its own.
    /// </summary>
    [Fact]
    public void A_reused_particle_goes_off_when_its_first_call_runs_out_and_copies_are_destroyed()
    {
        using var game = new TestGame();
        var effect = game.Build(() =>
        {
            var e = Effects.Sparks();
            return e;
        });
        var manager = ParticleManager.Instance;
        manager.ShowParticle(effect, 1f, new Vector3(5f, 0f, 0f), false);
        game.RunFor(0.6f);
        // The second call moves the effect at 0.6 s but does not extend its time. The first call's
        // second ends at 1.0, so at 1.1 the effect is off although the second call alone would
        // have lasted until 1.6.
        manager.ShowParticle(effect, 1f, new Vector3(9f, 0f, 0f), false);
        Assert.Equal(new Vector3(9f, 0f, 0f), effect.transform.position);
        game.RunFor(0.5f);
        Assert.False(effect.activeSelf, "the first call's time ran out");

        // With true the original stays switched off and a copy appears at the given place, so the
        // search below finds exactly one emitter.
        manager.ShowParticle(effect, 0.5f, new Vector3(1f, 2f, 3f), true);
        var copies = EngineObject.FindObjectsOfType<ParticleEmitter>();
        var copy = Assert.Single(copies);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.transform.position);
        Assert.True(copy.Alive > 0, "the copy throws its particles");
        Assert.False(effect.activeSelf);
        // Past the copy's half second, so it must be gone altogether and not just hidden.
        game.RunFor(0.6f);
        Assert.Empty(EngineObject.FindObjectsOfType<ParticleEmitter>());
    }

    /// <summary>
    /// Calls with a clip switch the loop on and off in turn, while null leaves it stopped whatever
    /// the state before. The clip after a null starts the loop again.
    /// </summary>
    [Fact]
    public void The_looping_sound_alternates_and_an_empty_clip_always_stops_it()
    {
        using var game = new TestGame();
        // Stored before the sound manager is first asked for, so that it finds sound switched on.
        game.Store.SetString(Keys.SoundStatus, Keys.True);
        game.Build(() => { });
        var sounds = SoundManager.Instance;
        var loop = sounds.OneShotLooper;
        sounds.PlayToggleForOneShotSloop(SoundLibrary.RailClatter);
        Assert.True(loop.isPlaying);
        sounds.PlayToggleForOneShotSloop(SoundLibrary.RailClatter);
        Assert.False(loop.isPlaying);
        sounds.PlayToggleForOneShotSloop(null);
        Assert.False(loop.isPlaying);
        sounds.PlayToggleForOneShotSloop(SoundLibrary.RailClatter);
        sounds.PlayToggleForOneShotSloop(null);
        Assert.False(loop.isPlaying);

        sounds.PlayBackGround(1);
        Assert.Same(sounds.BGz[1], sounds.Looper.clip);
        Assert.True(sounds.Looper.isPlaying);
        game.Store.SetString(Keys.SoundStatus, Keys.False);
        // Stopped by hand first, so that a silent looper afterwards shows that PlayBackGround
        // started nothing while sound was off.
        sounds.Looper.Stop();
        sounds.PlayBackGround(0);
        sounds.PlayOneShots(SoundLibrary.Chime);
        Assert.False(sounds.Looper.isPlaying);
        Assert.Empty(sounds.GetComponent<AudioSource>().OneShots);
    }

    /// <summary>
    /// Covers both outputs, the light's cookie and the projector's texture, with a single frame and
    /// with three.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void Caustics_cycle_on_real_time_even_while_the_game_is_paused(bool useLight, int frames)
    {
        using var game = new TestGame();
        var textures = Enumerable.Range(0, frames).Select(_ => new Texture2D(2, 2)).ToArray();
        var caustics = game.Build(() =>
        {
            var go = new GameObject("Caustics");
            var light = go.AddComponent<Light>();
            var proj = go.AddComponent<Projector>();
            proj.material = new Material();
            var c = go.AddComponent<CausticsLight>();
            c.useLight = useLight;
            // Works as the time between frames here: the picture changes every 0.1 s, as the loop
            // below expects.
            c.fps = 0.1f;
            c.causticsTextures = textures;
            return c;
        });
        // Reads the picture from whichever output the case uses.
        Texture2D Shown() => useLight ? caustics.directionalLight.cookie : caustics.proj.material.GetTexture("_ShadowTex");
        // Game time stands still from here on, so any change of picture must come from real time.
        Time.timeScale = 0f;
        // Half an interval, so no picture has been set yet. The checks that follow then fall
        // midway between two changes and not on them.
        game.RunFor(0.05f);
        Assert.Null(Shown());
        var seen = new List<Texture2D>();
        for (int k = 0; k < 4; k++)
        {
            game.RunFor(0.1f);
            seen.Add(Shown());
        }
        // With three frames the order is 0, 1, 2, 0, which shows the wrap; with one frame the same
        // picture returns each time.
        Assert.Equal(Enumerable.Range(0, 4).Select(k => textures[k % frames]), seen);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Ten running frames move the offset along x only, and ten paused ones must leave it exactly
    /// there.
    /// </summary>
    [Fact]
    public void The_marker_scrolls_per_frame_and_stands_still_while_paused()
    {
        using var game = new TestGame();
        var material = new Material();
        // The test keeps hold of the material, so it can read the offset without going through the
        // component.
        game.Build(() => new GameObject("Marker").AddComponent<ParkingSpotOffset>().parkingMaterial = material);
        game.Step(10);
        Assert.Equal(2.2f, material.mainTextureOffset.x, 3);
        Assert.Equal(1f, material.mainTextureOffset.y);
        Time.timeScale = 0f;
        game.Step(10);
        Assert.Equal(2.2f, material.mainTextureOffset.x, 3);
        Time.timeScale = 1f;
    }
}
