/*
 * Gives the engine wrong names, numbers, scenes and paths, and checks both the answer and that a
 * refused call changes nothing. Component calls, Time setters and the host's Click throw at once,
 * while a bad scene load logs an error, which a test has to announce through ExpectError
 * beforehand. The scene tests boot a TestGame of their own because they need a scene list; the
 * others use the inherited Game.
 */
using Velmora.Tests.Support;

namespace Velmora.Tests.Engine;

/// <summary>Bad arguments get a clear answer at the call; a bad scene index is logged and ignored.</summary>
public class CoreBadInputTests : GameTest
{
    /// <summary>
    /// Routine does exist on Probe, yet the expected text is the same as for the misspelt name, as
    /// the lookup takes methods without parameters. Empty and null names get a message of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData("Pnig")]
    [InlineData(nameof(Probe.Routine))]
    [InlineData("")]
    [InlineData(null)]
    public void A_delayed_call_to_a_method_that_cannot_be_called_fails_at_the_call(string name)
    {
        var probe = Game.Build(() => Probe.On("A"));

        var error = Assert.Throws<ArgumentException>(() => probe.Invoke(name, 1f));
        Assert.Contains(string.IsNullOrEmpty(name) ? "needs a method name" : $"Probe has no method '{name}'", error.Message);
        Assert.Throws<ArgumentException>(() => probe.InvokeRepeating(name, 1f, 1f));
        // Neither refused call may leave an entry in the scheduler.
        Assert.False(probe.IsInvoking());
    }

    [Fact]
    public void Bad_numbers_and_routine_names_are_refused_at_the_call()
    {
        var probe = Game.Build(() => Probe.On("A"));

        // Assert.Throws wants the exact type, so a NaN delay has to give a plain
        // ArgumentException, while a zero interval has to give the out-of-range one.
        Assert.Throws<ArgumentOutOfRangeException>(() => probe.InvokeRepeating(nameof(Probe.Ping), 0f, 0f));
        Assert.Throws<ArgumentException>(() => probe.Invoke(nameof(Probe.Ping), float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = float.PositiveInfinity);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0f);
        Assert.Contains("no routine method 'Ping'", Assert.Throws<ArgumentException>(() => probe.StartCoroutine(nameof(Probe.Ping))).Message);
        // The refused values must not have been stored, so both settings still have their starting
        // values.
        Assert.Equal((1f, 0.02f), (Time.timeScale, Time.fixedDeltaTime));
        Assert.False(probe.IsInvoking());
    }

    /// <summary>
    /// With two scenes the valid indexes are 0 and 1, so -1 and 2 are the nearest wrong ones on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Loading_a_scene_index_outside_the_list_logs_an_error_and_the_scene_stays(int index)
    {
        var scenes = new SceneList().Add("Zero", () => new GameObject("Zero")).Add("One", () => new GameObject("One"));
        using var game = new TestGame(scenes).Boot(0);
        game.ExpectError($"Scene index {index} is not in the scene list (0 to 1)");

        SceneManager.LoadScene(index);
        var load = SceneManager.LoadSceneAsync(index);
        game.Step(2);

        // A refused load must still count as done, or a routine that yields on it would wait for
        // ever.
        Assert.True(load.isDone);
        Assert.Equal("Zero", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Zero"));
    }

    [Fact]
    public void Loading_a_scene_by_an_unknown_name_logs_an_error_and_a_known_name_loads()
    {
        var scenes = new SceneList().Add("Zero", () => { }).Add("One", () => new GameObject("One"));
        using var game = new TestGame(scenes).Boot(0);
        game.ExpectError("Scene 'Levle1' is not in the scene list");

        SceneManager.LoadScene("Levle1");
        game.Step();
        // The unknown name must leave scene 0 active, and the valid load that follows shows that
        // the refusal didn't block later ones.
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        SceneManager.LoadScene("One");
        game.Step();
        Assert.Equal((1, "One"), (SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().name));
    }

    [Fact]
    public void The_host_says_which_path_it_could_not_press()
    {
        // The canvas has no Play child, so the click has no target, and the message must give the
        // whole path.
        Game.Build(() => Widgets.Canvas());
        Assert.Contains("'Canvas/Play'", Assert.Throws<InvalidOperationException>(() => Game.Click("Canvas/Play")).Message);
    }
}
