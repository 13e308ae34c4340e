/*
 * Works the sound panel through a MenuHarness, clicking and dragging as a player would, then
 * compares three places that must agree: the text on the panel, the stored percentages and the
 * audio mix. InVolume brings the menu to the open panel, and the tests carry on from there.
 * Sliders run from 0 to 1 while the store holds whole percents, so 0.3 becomes 30.
 */
using Velmora.Game.Progress;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>The sound panel over the settings: three volumes, stored, heard at once, and "Sound Status" above them.</summary>
public class VolumeSettingsTests
{
    private const string Panel = "VolumePanel/Card/";

    /// <summary>
    /// Sound Status is stored before the caller's seed runs, so a seed may override it. The volume
    /// button lies inside the settings, which open only after the splash, so the clicks must keep
    /// this order. The caller disposes the harness.
    /// </summary>
    private static MenuHarness InVolume(Action<MemoryStore> seed = null)
    {
        var m = new MenuHarness(s =>
        {
            s.SetString(Keys.SoundStatus, Keys.True);
            seed?.Invoke(s);
        });
        m.PastSplash();
        m.Click("MenuPanel/SettingsBtn");
        m.Click("SettingsPanel/Card/VolumeBtn");
        Assert.True(m.Shown("VolumePanel"));
        return m;
    }

    [Fact]
    public void Each_slider_sets_its_own_volume_in_the_store_and_in_the_mix_and_the_panel_shows_it_next_time()
    {
        using var m = InVolume();
        var audio = m.Host.Engine.Audio;
        Assert.Equal("100", m.Text(Panel + "MasterValue"));
        m.Host.DragSlider(MenuHarness.Path(Panel + "MusicSlider"), 0.3f);
        m.Host.DragSlider(MenuHarness.Path(Panel + "EffectsSlider"), 0f);
        m.Host.DragSlider(MenuHarness.Path(Panel + "MasterSlider"), 0.5f);
        Assert.Equal((0.5f, 0.3f, 0f), (audio.MasterVolume, audio.MusicVolume, audio.EffectsVolume));
        Assert.Equal("30", m.Text(Panel + "MusicValue"));

        m.Click(Panel + "BackBtn");
        Assert.False(m.Shown("VolumePanel"));
        // Leaving the panel is what saves: the store has no unsaved changes once the back button
        // has been pressed.
        Assert.False(m.Store.IsDirty);
        Assert.Equal((50, 30, 0), (m.Store.GetInt(SoundVolumes.MasterKey), m.Store.GetInt(SoundVolumes.MusicKey), m.Store.GetInt(SoundVolumes.EffectsKey)));
        m.Click("SettingsPanel/Card/VolumeBtn");
        Assert.Equal("50", m.Text(Panel + "MasterValue"));
        Assert.Equal(0.3f, m.Host.Find(MenuHarness.Path(Panel + "MusicSlider")).GetComponent<Slider>().normalizedValue, 3);
    }

    [Fact]
    public void The_back_key_closes_the_panel_first_and_then_the_settings()
    {
        using var m = InVolume();
        // Each press closes one layer, so the first must leave the settings showing.
        m.Host.TapKey(KeyCode.Escape);
        Assert.False(m.Shown("VolumePanel"));
        Assert.Equal(new[] { "SettingsPanel" }, m.ShownScreens());
        m.Host.TapKey(KeyCode.Escape);
        Assert.Contains("MenuPanel", m.ShownScreens());
    }

    [Fact]
    public void Sound_Status_off_is_silence_whatever_the_sliders_say_and_on_again_brings_them_back()
    {
        using var m = InVolume(s => s.SetInt(SoundVolumes.MasterKey, 70));
        var audio = m.Host.Engine.Audio;
        Assert.Equal(0.7f, audio.MasterVolume, 3);
        m.Click(Panel + "BackBtn");
        m.Click("SettingsPanel/Card/SoundBtn");
        m.Host.Step();
        Assert.Equal(0f, audio.MasterVolume);
        m.Click("SettingsPanel/Card/VolumeBtn");
        // With sound off the slider still stores its value but the mix stays at 0. Turning sound
        // on again then gives 1, the new setting, and not the earlier 0.7.
        m.Host.DragSlider(MenuHarness.Path(Panel + "MasterSlider"), 1f);
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Equal(100, m.Store.GetInt(SoundVolumes.MasterKey));
        m.Click(Panel + "BackBtn");
        m.Click("SettingsPanel/Card/SoundBtn");
        m.Host.Step();
        Assert.Equal(1f, audio.MasterVolume);
    }

    /// <summary>
    /// -5 and 101 lie outside the 0 to 100 range, and the largest int checks that a huge value does
    /// not slip through.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(101)]
    [InlineData(int.MaxValue)]
    public void A_tampered_volume_falls_back_to_full_with_a_warning(int stored)
    {
        using var m = InVolume(s =>
        {
            s.SetInt(SoundVolumes.MusicKey, stored);
            // Text under a key that is read as a number covers a wrong type alongside the wrong
            // range.
            s.SetString(SoundVolumes.EffectsKey, "loud");
        });
        Assert.Equal((1f, 1f), (m.Host.Engine.Audio.MusicVolume, m.Host.Engine.Audio.EffectsVolume));
        Assert.Equal("100", m.Text(Panel + "MusicValue"));
        Assert.Equal("100", m.Text(Panel + "EffectsValue"));
        Assert.Contains(m.Warnings, w => w.Message.Contains(SoundVolumes.MusicKey));
        Assert.Contains(m.Warnings, w => w.Message.Contains(SoundVolumes.EffectsKey));
    }
}
