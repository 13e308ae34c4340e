/*
 * Boots a headless game on an in-memory store and reads back what the boot wrote there. The theory
 * goes in through the start-up scene and two levels, with an empty store, and expects the same
 * four values each time. The fact starts from a store already filled and expects the three values
 * it checks to stand. Statics are reset before each boot, because they outlive a game within the
 * test process.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>A fresh store gets the same first-start settings whichever way the game is entered.</summary>
public class FirstStartDefaultsTests
{
    /// <summary>
    /// A null level leaves GameOptions.Level unset; that row skips the sound check at the end.
    /// </summary>
    public static TheoryData<string, int?> WaysIn => new()
    {
        { "start-up scene", null },
        { "passenger level from the command line", 1 },
        { "race level from the command line", 16 },
    };

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void Every_way_in_writes_the_first_start_settings(string way, int? level)
    {
        MenuHarness.ResetStatics();
        var store = new MemoryStore();
        var device = new RecordingDeviceServices { SystemLanguage = SystemLanguage.ChineseSimplified };
        var options = new GameOptions { Level = level, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, store, device);
        host.Boot(GameBoot.FirstScene(options));
        host.RunFor(2f);

        var settings = new[] { store.GetString(Keys.SoundStatus), store.GetString(Keys.Vibration),
            store.GetInt(Keys.LanguageSet).ToString(), store.GetInt(Keys.DefaultLanguage).ToString() };
        Assert.True(new[] { "True", "True", "1", "1" }.SequenceEqual(settings), $"{way}: {string.Join(", ", settings)}");
        if (level != null)
        {
            // The level's own sounds ask the store, and now find it says yes.
            var playing = host.Engine.FindObjectsOfType<AudioSource>(false).Count(s => s.isPlaying);
            Assert.True(playing > 0, $"{way}: nothing plays");
        }
    }

    [Fact]
    public void Stored_settings_are_kept_as_they_are_even_when_odd()
    {
        MenuHarness.ResetStatics();
        var store = new MemoryStore();
        store.SetString(Keys.SoundStatus, "False");
        store.SetString(Keys.Vibration, "maybe");
        store.SetInt(Keys.DefaultLanguage, 1);
        // A stored 0 is not a missing key: an empty store would get 1 here, but this one must keep
        // its 0.
        store.SetInt(Keys.LanguageSet, 0);
        var options = new GameOptions { Level = 1, NoAds = true };
        using var host = GameBoot.CreateHeadless(options, store, new RecordingDeviceServices { SystemLanguage = SystemLanguage.Chinese });
        host.Boot(GameBoot.FirstScene(options));
        host.Step(3);
        Assert.Equal(("False", "maybe", 0), (store.GetString(Keys.SoundStatus), store.GetString(Keys.Vibration), store.GetInt(Keys.LanguageSet)));
    }
}
