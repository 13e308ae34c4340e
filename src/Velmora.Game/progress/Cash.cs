namespace Velmora.Game.Progress;

/// <summary>
/// The player's cash ("HighScoreDB"). It is never negative: a tampered negative value reads as 0
/// with one warning, and adding saturates at the largest balance instead of wrapping round, so a
/// reward can never turn savings into debt.
/// </summary>
public static class Cash
{
    // Held weakly, so a finished engine is not kept alive by the record of its warning.
    private static readonly WeakReference<Engine> _warnedFor = new(null);

    public static int Balance
    {
        get
        {
            int stored = PlayerPrefs.GetInt(Keys.HighScoreDB);
            if (stored >= 0) return stored;
            var engine = Engine.Current;
            if (!_warnedFor.TryGetTarget(out var warned) || warned != engine)
            {
                _warnedFor.SetTarget(engine);
                engine.Log.Warning($"Stored cash \"{Keys.HighScoreDB}\" is negative ({stored}); it reads as 0.");
            }
            return 0;
        }
    }

    /// <summary>Adds a reward and returns the new balance.</summary>
    public static int Add(int amount)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), amount, "Cash is added in rewards of 0 or more; spend it with TrySpend.");
        int balance = (int)Math.Min(int.MaxValue, (long)Balance + amount);
        PlayerPrefs.SetInt(Keys.HighScoreDB, balance);
        return balance;
    }

    /// <summary>Takes the price only when the balance covers it.</summary>
    public static bool TrySpend(int price)
    {
        if (price < 0) throw new ArgumentOutOfRangeException(nameof(price), price, "A price cannot be negative.");
        int balance = Balance;
        if (balance < price) return false;
        PlayerPrefs.SetInt(Keys.HighScoreDB, balance - price);
        return true;
    }
}
