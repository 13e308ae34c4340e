/*
 * Checks how an AudioSource keeps its play head, its pause state and its list of one-shots, with
 * no sound device involved. Build makes a host with one source holding a clip of known length;
 * each test then drives the source, advances time with RunFor and reads isPlaying, time or
 * OneShots. The head moves by real seconds times pitch, so the expected values can be worked out
 * by hand.
 */
namespace Velmora.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// Zero-filled samples are enough, because only the length matters here: 1 s is 22050 samples.
    /// </summary>
    private static AudioClip Seconds(float seconds) => new("tone", new float[(int)(22050 * seconds)], 22050);

    /// <summary>
    /// The caller owns the returned host and has to dispose it, hence the using blocks in the
    /// tests.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) Build(float clipSeconds = 1f)
    {
        var host = new HeadlessHost(new EngineOptions());
        AudioSource source = null;
        host.Load(() =>
        {
            source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.clip = Seconds(clipSeconds);
        });
        return (host, source);
    }

    /// <summary>
    /// The clip lasts 1 s. At pitch 2, 0.4 s puts the head at 0.8, while 0.6 s would reach 1.2 and
    /// so ends it; a loop run for 2.5 s stands at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 0.6f, true, 0.6f)]
    [InlineData(1f, false, 1f, 1.2f, false, 0f)]     // over: stopped, head back at the start
    [InlineData(1f, false, 0f, 0.6f, true, 0.6f)]    // the time scale does not hold sound
    [InlineData(2f, false, 1f, 0.4f, true, 0.8f)]    // pitch 2 plays twice as fast
    [InlineData(2f, false, 1f, 0.6f, false, 0f)]
    [InlineData(1f, true, 1f, 2.5f, true, 0.5f)]     // a loop goes round
    [InlineData(0f, false, 1f, 5f, true, 0f)]        // pitch 0 stands
    public void A_clip_plays_on_real_time_at_its_pitch(float pitch, bool loop, float timeScale, float seconds, bool playing, float head)
    {
        var (host, source) = Build();
        using (host)
        {
            source.pitch = pitch;
            source.loop = loop;
            Time.timeScale = timeScale;
            source.Play();
            host.RunFor(seconds);
            Assert.Equal(playing, source.isPlaying);
            Assert.Equal(head, source.time, 2);
        }
    }

    [Fact]
    public void The_global_pause_holds_every_source_still_except_those_that_ignore_it()
    {
        var (host, music) = Build();
        using (host)
        {
            // Both sources share one object and one clip, so ignoreListenerPause is the only
            // setting that sets them apart.
            var ui = music.gameObject.AddComponent<AudioSource>();
            ui.clip = music.clip;
            ui.ignoreListenerPause = true;
            music.Play();
            ui.Play();
            host.RunFor(0.2f);
            AudioListener.pause = true;
            Assert.True(music.HeldByPause);
            host.RunFor(0.5f);
            // A held source still counts as playing; only its head stands still.
            Assert.True(music.isPlaying);
            Assert.Equal(0.2f, music.time, 2);
            Assert.Equal(0.7f, ui.time, 2);
            AudioListener.pause = false;
            host.RunFor(0.3f);
            // The head goes on from 0.2 to 0.5; the 0.5 s spent paused is not caught up.
            Assert.Equal(0.5f, music.time, 2);
        }
    }

    [Fact]
    public void Play_again_restarts_and_tells_the_mixer_so()
    {
        var (host, source) = Build();
        using (host)
        {
            source.Play();
            host.RunFor(0.5f);
            // The serial goes up by one per restart, which tells a new start from the same
            // playback even though isPlaying stays true throughout.
            int serial = source.PlaySerial;
            source.Play();
            Assert.Equal(serial + 1, source.PlaySerial);
            Assert.Equal(0f, source.time);
            host.RunFor(0.2f);
            source.Pause();
            Assert.False(source.isPlaying);
            host.RunFor(0.5f);
            source.UnPause();
            Assert.True(source.isPlaying);
            Assert.Equal(0.2f, source.time, 2);

            source.clip = Seconds(3f);   // a new clip stops the old one
            Assert.False(source.isPlaying);
        }
    }

    [Fact]
    public void One_shots_play_over_the_clip_until_done_and_stop_with_the_source()
    {
        var (host, source) = Build();
        using (host)
        {
            source.volume = 0.5f;
            source.PlayOneShot(Seconds(0.3f), 0.8f);
            source.PlayOneShot(Seconds(1f));
            Assert.Equal(2, source.OneShots.Count);
            // A one-shot keeps the scale it was given, 0.8, and the source's 0.5 is reported
            // separately, not multiplied in.
            Assert.Equal(0.8f, source.OneShots[0].Volume);
            Assert.Equal(0.5f, source.EffectiveVolume);
            host.RunFor(0.4f);
            // After 0.4 s the 0.3 s shot is gone and the 1 s shot remains.
            Assert.Single(source.OneShots);
            source.Stop();
            Assert.Empty(source.OneShots);
        }
    }

    [Fact]
    public void A_switched_off_source_is_silent_and_plays_on_enable_when_asked()
    {
        var (host, source) = Build();
        using (host)
        {
            source.Play();
            source.enabled = false;
            Assert.False(source.isPlaying);
            // On a disabled source both calls do nothing and do not throw.
            source.Play();
            source.PlayOneShot(Seconds(1f));
            Assert.False(source.isPlaying);
            Assert.Empty(source.OneShots);

            // Set while the source is still off, because enabling is the moment that reads it.
            source.playOnAwake = true;
            source.enabled = true;
            Assert.True(source.isPlaying);
            source.gameObject.SetActive(false);
            Assert.False(source.isPlaying);
            source.mute = true;
            Assert.Equal(0f, source.EffectiveVolume);
        }
    }
}
