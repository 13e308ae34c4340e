/*
 * Tests two game parts in process: the F9 screenshot component, driven through a headless host,
 * and the clips of SoundLibrary, checked sample by sample. The host tests boot or load a scene
 * first, because the component under test is installed by start-up and not by the test.
 */
using Velmora.Game;
using Velmora.Game.Frontend;
using Velmora.Game.World;

namespace Velmora.Tests.Desktop;

/// <summary>The game-side pieces the backend serves: the screenshot key and the synthesised sounds.</summary>
public class GameComponentTests
{
    [Fact]
    public void F9_takes_the_next_free_number_and_asks_the_backend_for_that_file()
    {
        string dir = ProgramRunner.TempDir();
        // Numbers 1 and 2 are taken before the host starts, so the key press has to arrive at 3.
        File.WriteAllBytes(Path.Combine(dir, "screenshot1.png"), new byte[1]);
        File.WriteAllBytes(Path.Combine(dir, "screenshot2.png"), new byte[1]);
        using var host = GameBoot.CreateHeadless(new GameOptions { DataDir = dir });
        host.Load(() => { });
        var key = host.Engine.FindObjectOfType<TakeScreenshot>(false);
        host.TapKey(KeyCode.F9);
        Assert.Equal(3, key.screenshotCount);
        Assert.Equal(new[] { Path.Combine(dir, "screenshot3.png") }, host.Engine.Render.PendingCaptures);
        // Stepping on without another press must not queue a second capture.
        host.Step(5);
        Assert.Single(host.Engine.Render.PendingCaptures);
    }

    [Fact]
    public void The_start_up_step_installs_one_screenshot_key_kept_across_scene_loads()
    {
        using var host = GameBoot.CreateHeadless(new GameOptions());
        host.Boot(0);
        // The second scene load would show a copy per scene as two components, and one lost with
        // its scene as none.
        host.Engine.Boot(1);
        Assert.Single(host.Engine.FindObjectsOfType<TakeScreenshot>(false));
    }

    public static TheoryData<string, bool> Clips => new()
    {
        { nameof(SoundLibrary.Engine), true }, { nameof(SoundLibrary.Idle), true }, { nameof(SoundLibrary.Brake), true },
        { nameof(SoundLibrary.Horn), false }, { nameof(SoundLibrary.Click), false }, { nameof(SoundLibrary.Crash), false },
        { nameof(SoundLibrary.LevelCompleteJingle), false }, { nameof(SoundLibrary.LevelFailedJingle), false },
        { nameof(SoundLibrary.MenuMusic), true }, { nameof(SoundLibrary.LevelMusic), true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_audible_within_range_and_loops_join_without_a_click(string name, bool loops)
    {
        // Read by name from a static property, hence the null target. The second read must give
        // the same object, so a clip is not built again on each access.
        var clip = (AudioClip)typeof(SoundLibrary).GetProperty(name)!.GetValue(null)!;
        Assert.Same(clip, typeof(SoundLibrary).GetProperty(name)!.GetValue(null));
        Assert.True(clip.length > 0.02f);
        // Here jump becomes the largest step between neighbouring samples, the yardstick for the
        // loop point. If it is 0.08 and the clip ends at 0.30, the first sample may lie between
        // about 0.22 and 0.38.
        float peak = 0f, jump = 0f;
        for (int i = 0; i < clip.samples.Length; i++)
        {
            float s = clip.samples[i];
            Assert.False(float.IsNaN(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            if (i > 0) jump = MathF.Max(jump, MathF.Abs(s - clip.samples[i - 1]));
        }
        // The lower bound rules out near silence, the upper one samples beyond full scale.
        Assert.InRange(peak, 0.05f, 1f);
        if (loops)
        {
            // The step from the last sample back to the first is no bigger than steps inside the clip.
            Assert.True(MathF.Abs(clip.samples[0] - clip.samples[^1]) <= jump + 1e-4f, $"{name} clicks at its loop point");
        }
    }
}
