/*
 * Plants values straight into an in-memory store and checks what the game's static Keys, Cash and
 * Prefs calls make of them. The constructor boots a headless host over that store, which is how
 * the static calls come to read and write the same data as the test. Bad values must fall back to
 * a default and be logged, so several tests also count the warnings in the host's captured log.
 * xUnit creates a new instance for each case, so no balance or key carries over.
 */
using Velmora.Game;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

public class ProgressStoreReadsTests : IDisposable
{
    private readonly MemoryStore _store = new();
    private readonly HeadlessHost _host;

    public ProgressStoreReadsTests() => _host = GameBoot.CreateHeadless(new GameOptions { NoAds = true }, _store);

    public void Dispose() => _host.Dispose();

    private int Warnings => _host.Engine.Log.Captured.Count(e => e.Level == LogLevel.Warning);

    [Theory]
    [InlineData(10, 0, "UnlockedLevel10", "Completed10")]
    [InlineData(16, 3, "UnlockedLevel16", "Completed16")]
    [InlineData(7, 12, "UnlockedLevel7", "Completed7")]
    public void Keys_built_at_run_time_are_the_prefix_and_the_plain_decimal_number(int level, int train, string unlocked, string completed)
    {
        // The expected names are spelled out in the data, not built from the number, so a change
        // to a prefix that would orphan saved progress fails here.
        Assert.Equal(unlocked, Keys.UnlockedLevel(level));
        Assert.Equal(completed, Keys.CompletedLevel(level));
        Assert.Equal("TrainPurchased" + train, Keys.TrainPurchased(train));
        // Past the prebuilt ranges the key is still spelled the same way.
        Assert.Equal("UnlockedLevel" + (level + 100), Keys.UnlockedLevel(level + 100));
    }

    /// <summary>
    /// A stored -50 counts as 0, so a reward of 300 gives 300. Adding 300 to int.MaxValue - 100
    /// would overflow by 200, so the sum stops at int.MaxValue instead of wrapping to a negative
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(null, 300, 300)]
    [InlineData(1200, 200, 1400)]
    [InlineData(-50, 300, 300)]
    [InlineData(int.MaxValue - 100, 300, int.MaxValue)]
    [InlineData(int.MaxValue, 200, int.MaxValue)]
    [InlineData(int.MinValue, 0, 0)]
    public void Adding_cash_starts_from_a_balance_that_is_never_negative_and_saturates(int? stored, int reward, int expected)
    {
        // The null case leaves the key unwritten, so the sum starts from 0.
        if (stored is int value) _store.SetInt(Keys.HighScoreDB, value);
        Assert.Equal(expected, Cash.Add(reward));
        Assert.Equal(expected, _store.GetInt(Keys.HighScoreDB));
        Assert.Equal(expected, Cash.Balance);
    }

    /// <summary>
    /// A price equal to the balance is covered: 1000 - 1000 leaves 0. One short, at 999, the
    /// purchase is refused and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true, 0)]
    [InlineData(999, 1000, false, 999)]
    [InlineData(5000, 0, true, 5000)]
    public void Spending_takes_the_price_only_when_the_balance_covers_it(int balance, int price, bool bought, int left)
    {
        _store.SetInt(Keys.HighScoreDB, balance);
        Assert.Equal(bought, Cash.TrySpend(price));
        Assert.Equal(left, Cash.Balance);
    }

    [Fact]
    public void A_negative_balance_reads_as_0_with_one_warning_and_buys_nothing()
    {
        _store.SetInt(Keys.HighScoreDB, -700);
        Assert.Equal(0, Cash.Balance);
        Assert.False(Cash.TrySpend(1));
        Assert.Equal(0, Cash.Balance);
        // Three calls have met the stored -700 by now, yet only one warning may be logged.
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void Rewards_and_prices_below_0_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Cash.Add(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Cash.TrySpend(-1));
        // The refusal must come before any write, so the key still does not exist.
        Assert.False(_store.HasKey(Keys.HighScoreDB));
    }

    // A key written with the other type reads as absent through the game's own reads, with one
    // warning however often it is read; writing it again with its own type repairs it.
    [Theory]
    [InlineData(Keys.HighScoreDB)]
    [InlineData(Keys.LanguageSet)]
    [InlineData(Keys.TrainDB)]
    [InlineData(Keys.TermsShown)]
    [InlineData(Keys.UserConsent)]
    [InlineData(Keys.SoundStatus)]
    [InlineData(Keys.Vibration)]
    public void A_tampered_key_reads_as_absent_with_one_warning(string key)
    {
        // These two settings are kept as strings and the other keys as integers; the tampering
        // writes the opposite type.
        bool isString = key is Keys.SoundStatus or Keys.Vibration;
        if (isString) _store.SetInt(key, 1);
        else _store.SetString(key, "1");

        for (int i = 0; i < 3; i++)
        {
            switch (key)
            {
                case Keys.HighScoreDB: Assert.Equal(0, Cash.Balance); break;
                case Keys.LanguageSet: Assert.Equal(Language.English, Prefs.Language); break;
                // An absent TrainDB reads as true, unlike the other flags here, which fall back to
                // false.
                case Keys.TrainDB: Assert.True(Prefs.PassengerTrainSet); break;
                case Keys.TermsShown: Assert.False(Prefs.TermsShown); break;
                case Keys.UserConsent: Assert.False(Prefs.UserConsent); break;
                case Keys.SoundStatus: Assert.False(Prefs.SoundOn); break;
                case Keys.Vibration: Assert.False(Prefs.VibrationOn); break;
            }
        }
        Assert.Equal(1, Warnings);
        Assert.Contains(key, _host.Engine.Log.Captured.Single(e => e.Level == LogLevel.Warning).Message);

        // The unreadable balance counts as 0, so adding 300 stores the integer 300 over the
        // string.
        if (key == Keys.HighScoreDB)
        {
            Assert.Equal(300, Cash.Add(300));
            Assert.Equal(300, _store.GetInt(key));
        }
    }

    /// <summary>
    /// The comparison is case-sensitive and does not trim, so "true" and "True " both read as off.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("true", false)]
    [InlineData("True ", false)]
    [InlineData("", false)]
    public void Sound_and_vibration_are_on_only_for_exactly_True(string stored, bool on)
    {
        _store.SetString(Keys.SoundStatus, stored);
        _store.SetString(Keys.Vibration, stored);
        Assert.Equal(on, Prefs.SoundOn);
        Assert.Equal(on, Prefs.VibrationOn);
    }
}
