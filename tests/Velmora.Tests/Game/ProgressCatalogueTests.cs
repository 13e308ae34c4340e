/*
 * Checks the level catalogue's table (scene, group, unlock key, briefing texts) and the rules that
 * decide which levels are open. The constructor creates a headless game over an in-memory store,
 * and the static LevelCatalogue and Prefs calls then answer from what a test has written to that
 * store. The table test runs once for each entry of Rows; the rule tests write flags first and
 * then ask. xUnit makes a new instance of the class for each test case, so each case starts with
 * an empty store and ends with Dispose shutting its host down.
 */
using Velmora.Game;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

public class ProgressCatalogueTests : IDisposable
{
    /// <summary>
    /// Shared with the host: a key set here is seen by the next catalogue call, with no save or
    /// reload step in between. Field initialisers run before the constructor's body, so the store
    /// already exists when it is handed over.
    /// </summary>
    private readonly MemoryStore _store = new();
    private readonly HeadlessHost _host;

    public ProgressCatalogueTests() => _host = GameBoot.CreateHeadless(new GameOptions { NoAds = true }, _store);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts the warnings captured since the host was created, not just those of the last call. A
    /// test that expects 1 therefore also requires that creating the host logged none.
    /// </summary>
    private int Warnings => _host.Engine.Log.Captured.Count(e => e.Level == LogLevel.Warning);

    // The catalogue as the game ships it; play-once is null where the level has no text of its own.
    public static TheoryData<int, int, LevelGroup, string, string, string, string> Rows => new()
    {
        { 1, 2, LevelGroup.Passenger, null,
            "Drive Train from Camellia Railway Station to Rydalmere Railway Station.",
            null,
            "驾驶 培养 从 Camellia 铁路 站 至 Rydalmere 和 Dundas 铁路 站." },
        { 2, 3, LevelGroup.Passenger, "UnlockedLevel2",
            "Drive Train from Adeliade Railway Station to Alice Springs Railway Station.",
            "Drive Train from Adeliade Railway Station to Alice Springs and Darwin Railway Station.",
            "驾驶 培养 从 Adeliade 铁路 站 至 Alice Springs 和 Darwin 铁路 站." },
        { 3, 4, LevelGroup.Passenger, "UnlockedLevel3",
            "Drive Train from Carramar Railway Station to Villawood Railway Station.",
            "Drive Train from Carramar Railway Station to Villawood and Leightonfield Railway Station.",
            "驾驶 培养 从 Carramar 铁路 站 至 Villawood 和 Leightonfield 铁路 站." },
        { 4, 5, LevelGroup.Passenger, "UnlockedLevel4",
            "Drive Train from Hotsworhty Railway Station to East Hills Railway Station.",
            "Drive Train from Hotsworhty Railway Station to East Hills and Panania Railway Station.",
            "驾驶 培养 从 Hotsworhty 铁路 站 至 East Hills 和 Panania 铁路 站." },
        { 5, 6, LevelGroup.Passenger, "UnlockedLevel5",
            "Drive Train from West Ryde Railway Station to Denistone Railway Station.",
            "Drive Train from West Ryde Railway Station to Denistone and Eastwood Railway Station.",
            "驾驶 培养 从 West Ryde 铁路 站 至 Denistone 和 Eastwood 铁路 站." },
        { 6, 7, LevelGroup.Passenger, "UnlockedLevel6",
            "Drive Train from Narwee Railway Station to Beverly Hills Railway Station.",
            "Drive Train from Narwee Railway Station to Beverly Hills and Kingsgrove Railway Station.",
            "驾驶 培养 从 Narwee 铁路 站 至 Beverly Hills 和 Kingsgrove 铁路 站." },
        { 7, 8, LevelGroup.Passenger, "UnlockedLevel7",
            "Drive Train from Werrington Railway Station to St MarysRailway Station.",
            "Drive Train from Werrington Railway Station to St Marys and Mount Druitt Railway Station.",
            "驾驶 培养 从 Werrington 铁路 站 至 St Marys 和 Mount Druitt 铁路 站." },
        { 8, 9, LevelGroup.Passenger, "UnlockedLevel8",
            "Drive Train from Seven Hills Railway Station to Toongabbie Railway Station.",
            "Drive Train from Seven Hills Railway Station to Toongabbie and Pendle Hill Railway Station.",
            "驾驶 培养 从 Seven Hills 铁路 站 至 Toongabbie 和 Pendle Hill 铁路 站." },
        { 9, 10, LevelGroup.Passenger, "UnlockedLevel9",
            "Drive Train from Flemington Railway Station to Homebush and Strathfield Railway Station.",
            "Drive Train from Flemington Railway Station to Homebush and Strathfield Railway Station.",
            "驾驶 培养 从 Flemington 铁路 站 至 Homebush 和 Strathfield 铁路 站." },
        { 10, 11, LevelGroup.Passenger, "UnlockedLevel10",
            "Drive Train from Asquith Railway Station to Mount Colah and Mount Kuring-gai Railway Station.",
            "Drive Train from Asquith Railway Station to Mount Colah and Mount Kuring-gai Railway Station.",
            "驾驶 培养 从 Asquith 铁路 站 至 Mount Colah 和 Mount Kuring-gai 铁路 站." },
        { 11, 12, LevelGroup.Passenger, "UnlockedLevel11",
            "Drive Train from Guildford Railway Station to Merrylands and Harris Park Railway Station.",
            "Drive Train from Guildford Railway Station to Merrylands and Harris Park Railway Station.",
            "驾驶 培养 从 Guildford 铁路 站 至 Merrylands 和 Harris Park 铁路 站." },
        { 12, 13, LevelGroup.Passenger, "UnlockedLevel12",
            "Drive Train from Doonside Railway Station to Rooty Hill and Mount Druitt Railway Station.",
            "Drive Train from Doonside Railway Station to Rooty Hill and Mount Druitt Railway Station.",
            "驾驶 培养 从 Doonside 铁路 站 至 Rooty Hill 和 Mount Druitt 铁路 站." },
        { 13, 14, LevelGroup.Passenger, "UnlockedLevel13",
            "Drive Train from Wentworth Falls Railway Station to Leura and Katoomba Railway Station.",
            "Drive Train from Wentworth Falls Railway Station to Leura and Katoomba Railway Station.",
            "驾驶 培养 从 Wentworth 铁路 站 至 Leura 和 Katoomba 铁路 站." },
        { 14, 15, LevelGroup.Passenger, "UnlockedLevel14",
            "Drive Train from Kulgera Railway Station to Alice Springs and Barrow Creek Railway Station.",
            "Drive Train from Kulgera Railway Station to Alice Springs and Barrow Creek Railway Station.",
            "驾驶 培养 从 Kulgera 铁路 站 至 Alice Springs 和 Barrow Creek 铁路 站." },
        { 15, 16, LevelGroup.Passenger, "UnlockedLevel15",
            "Drive Train from Pennant Hills Railway Station to Thornleigh and Normanhurst Railway Station.",
            "Drive Train from Pennant Hills Railway Station to Thornleigh and Normanhurst Railway Station.",
            "驾驶 培养 从 Pennant Hills 铁路 站 至 Thornleigh 和 Normanhurst 铁路 站." },
        { 16, 17, LevelGroup.Race, null,
            "Reach Darwin Railway Station before opponent.",
            null,
            "达到 Darwin 铁路 站 之前 对手" },
        { 17, 18, LevelGroup.Race, "UnlockedLevel17",
            "Reach Leightonfield Railway Station before opponent.",
            null,
            "达到 Leightonfield 铁路 站 之前 对手" },
        { 18, 19, LevelGroup.Race, "UnlockedLevel18",
            "Reach Panania Railway Station before opponent.",
            null,
            "达到 Panania 铁路 站 之前 对手" },
        { 19, 20, LevelGroup.Race, "UnlockedLevel19",
            "Reach Kingsgrove Railway Station before opponent.",
            null,
            "达到 Kingsgrove 铁路 站 之前 对手" },
        { 20, 21, LevelGroup.Race, "UnlockedLevel20",
            "Reach Dundas Railway Station before opponent.",
            null,
            "达到 Dundas 铁路 站 之前 对手" },
    };

    /// <summary>
    /// Looks each row up both ways, level to scene and scene back to level, so a shift in only one
    /// of the two mappings is caught. Level 3, for example, must give scene 4, and scene 4 must
    /// give level 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_row_has_its_scene_group_key_and_exact_texts(int level, int scene, LevelGroup group, string unlockKey,
        string button, string playOnce, string chinese)
    {
        var row = LevelCatalogue.Get(level);
        Assert.Equal(scene, LevelCatalogue.SceneOf(level));
        Assert.Equal(level, LevelCatalogue.LevelOfScene(scene));
        Assert.Equal(group, LevelCatalogue.GroupOf(level));
        Assert.Equal(unlockKey, LevelCatalogue.UnlockKeyOf(level));
        // Compares the stored field itself, which is null for level 1 and the race levels 16 to
        // 20. Briefing would not show that null, because it falls back to the button text.
        Assert.Equal(playOnce, row.EnglishPlayOnce);

        Assert.Equal(button, LevelCatalogue.Briefing(level, Language.English, BriefingPath.Button));
        // Without a play-once text of its own a level gives its button text on that path.
        Assert.Equal(playOnce ?? button, LevelCatalogue.Briefing(level, Language.English, BriefingPath.PlayOnce));
        // Chinese has a single text per level, so both paths must give the same string, even for
        // levels 2 to 8, whose two English texts differ.
        Assert.Equal(chinese, LevelCatalogue.Briefing(level, Language.Chinese, BriefingPath.Button));
        Assert.Equal(chinese, LevelCatalogue.Briefing(level, Language.Chinese, BriefingPath.PlayOnce));
    }

    /// <summary>
    /// Holds irregular spots of the texts in place, so that tidying one of them fails here. The
    /// space missing before "Railway" belongs to level 7's button text and not to its play-once
    /// text, "Falls" is in level 13's English but not in its Chinese, and the race texts end in a
    /// full stop only in English.
    /// </summary>
    [Fact]
    public void The_shipped_quirks_stay_as_they_are()
    {
        Assert.Equal("Drive Train from Werrington Railway Station to St MarysRailway Station.",
            LevelCatalogue.Briefing(7, Language.English, BriefingPath.Button));
        Assert.Contains("St Marys and Mount Druitt Railway", LevelCatalogue.Briefing(7, Language.English, BriefingPath.PlayOnce));
        Assert.Contains("Wentworth Falls", LevelCatalogue.Get(13).EnglishButton);
        Assert.DoesNotContain("Falls", LevelCatalogue.Get(13).Chinese);
        for (int level = 16; level <= 20; level++)
        {
            Assert.EndsWith(".", LevelCatalogue.Get(level).EnglishButton);
            Assert.DoesNotContain(".", LevelCatalogue.Get(level).Chinese);
        }
    }

    /// <summary>
    /// Scenes 2 to 21 hold the levels, each numbered one below its scene, so 2 gives 1 and 21 gives
    /// 20. The neighbours 1 and 22, as well as 0 and -1, give 0 instead of throwing. A caller has
    /// to test for that 0 before asking for a briefing, since Briefing refuses it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(22, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 1)]
    [InlineData(21, 20)]
    public void A_scene_that_holds_no_level_gives_level_0(int scene, int level) =>
        Assert.Equal(level, LevelCatalogue.LevelOfScene(scene));

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_level_outside_1_to_20_is_refused_with_a_clear_message(int level)
    {
        // Uses the overload without a language, so the range check has to hold there too.
        // Assert.Throws wants exactly this exception type and would not accept a derived one.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => LevelCatalogue.Briefing(level, BriefingPath.Button));
        Assert.Contains("1 to 20", ex.Message);
    }

    /// <summary>
    /// Asks IsOpen again for all 20 levels on each call and keeps nothing, so a second call after a
    /// store write shows the new state. The result is in ascending order, which lets the tests
    /// compare it with plain sorted arrays.
    /// </summary>
    private int[] OpenLevels() => Enumerable.Range(1, 20).Where(LevelCatalogue.IsOpen).ToArray();

    [Fact]
    public void A_fresh_store_opens_levels_1_and_16_and_offers_play_once_for_2_to_15_only()
    {
        Assert.Equal(new[] { 1, 16 }, OpenLevels());
        // Range takes a start and a count, so Range(2, 14) means levels 2 to 15. Level 1 is left
        // out although it is a passenger level, and so are the race levels, even 17 to 20, which
        // are locked at this point.
        Assert.Equal(Enumerable.Range(2, 14), Enumerable.Range(1, 20).Where(LevelCatalogue.HasPlayOnceOffer));
    }

    /// <summary>
    /// Both levels have null as their unlock key in Rows, yet Keys.UnlockedLevel still builds a key
    /// name for them. Writing first 0 and then 1 under those names shows that neither value closes
    /// the levels or changes the list.
    /// </summary>
    [Fact]
    public void UnlockedLevel1_and_UnlockedLevel16_never_matter()
    {
        _store.SetInt(Keys.UnlockedLevel(1), 0);
        _store.SetInt(Keys.UnlockedLevel(16), 0);
        Assert.Equal(new[] { 1, 16 }, OpenLevels());
        _store.SetInt(Keys.UnlockedLevel(1), 1);
        _store.SetInt(Keys.UnlockedLevel(16), 1);
        Assert.Equal(new[] { 1, 16 }, OpenLevels());
    }

    /// <summary>
    /// The flags of levels 2, 3, 5, 17 and 20 are set in both cases. With TrainDB 0 all five open
    /// beside 1 and 16; with TrainDB 1 the passenger levels 2, 3 and 5 close again while 17 and 20
    /// stay open. Level 1 stays open under either train set, although it belongs to the passenger
    /// group.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 5, 16, 17, 20 })]
    // Another train set closes the passenger levels but not the race levels.
    [InlineData(1, new[] { 1, 16, 17, 20 })]
    public void Passenger_levels_need_their_key_and_the_passenger_train_set_race_levels_only_their_key(int trainDb, int[] open)
    {
        foreach (int level in new[] { 2, 3, 5, 17, 20 }) _store.SetInt(Keys.UnlockedLevel(level), 1);
        _store.SetInt(Keys.UnlockedLevel(4), 2); // a flag holds exactly 1
        _store.SetInt(Keys.TrainDB, trainDb);
        Assert.Equal(open, OpenLevels());
    }

    /// <summary>
    /// The order of the steps matters. TrainDB is still unset when the key is written, which works
    /// like 0, so level 8 opens; the 3 written afterwards closes it although its key still holds 1.
    /// An answer remembered from an earlier call would fail one of the later checks.
    /// </summary>
    [Fact]
    public void The_open_rule_reads_the_store_at_the_moment_of_asking()
    {
        Assert.False(LevelCatalogue.IsOpen(8));
        _store.SetInt(Keys.UnlockedLevel(8), 1);
        Assert.True(LevelCatalogue.IsOpen(8));
        _store.SetInt(Keys.TrainDB, 3);
        Assert.False(LevelCatalogue.IsOpen(8));
    }

    /// <summary>
    /// The key holds the text "1" where a number belongs, and the text is not converted, so the
    /// level stays locked. IsOpen is asked twice on purpose: a warning on each read would make the
    /// count 2.
    /// </summary>
    [Fact]
    public void A_tampered_unlock_key_reads_as_locked_with_one_warning()
    {
        _store.SetString(Keys.UnlockedLevel(6), "1");
        Assert.False(LevelCatalogue.IsOpen(6));
        Assert.False(LevelCatalogue.IsOpen(6));
        Assert.Equal(1, Warnings);
    }

    [Theory]
    [InlineData(null, Language.English)]
    [InlineData(0, Language.English)]
    [InlineData(1, Language.Chinese)]
    [InlineData(2, Language.Chinese)]
    [InlineData(-1, Language.Chinese)]
    public void Any_LanguageSet_but_0_gives_the_Chinese_briefing(int? languageSet, Language expected)
    {
        // The pattern does not match null, so that case writes nothing and tests a store without
        // the key.
        if (languageSet is int value) _store.SetInt(Keys.LanguageSet, value);
        Assert.Equal(expected, Prefs.Language);
        var row = LevelCatalogue.Get(3);
        // No language is passed here, so Briefing has to take it from the stored setting. Level 3
        // has different English texts for the two paths, so a mix-up of the paths would show; in
        // Chinese both lines expect the same text.
        Assert.Equal(expected == Language.Chinese ? row.Chinese : row.EnglishPlayOnce, LevelCatalogue.Briefing(3, BriefingPath.PlayOnce));
        Assert.Equal(expected == Language.Chinese ? row.Chinese : row.EnglishButton, LevelCatalogue.Briefing(3, BriefingPath.Button));
    }

    /// <summary>
    /// The path passed by the caller picks the text, not the lock state: the table test gets both
    /// texts while level 3 is still locked. The key is written in between only to put the level in
    /// the state in which its own button can be used.
    /// </summary>
    [Fact]
    public void Level_3_through_the_offer_names_two_stations_and_from_its_button_one()
    {
        Assert.Equal("Drive Train from Carramar Railway Station to Villawood and Leightonfield Railway Station.",
            LevelCatalogue.Briefing(3, BriefingPath.PlayOnce));
        _store.SetInt(Keys.UnlockedLevel(3), 1);
        Assert.True(LevelCatalogue.IsOpen(3));
        Assert.Equal("Drive Train from Carramar Railway Station to Villawood Railway Station.",
            LevelCatalogue.Briefing(3, BriefingPath.Button));
    }
}
