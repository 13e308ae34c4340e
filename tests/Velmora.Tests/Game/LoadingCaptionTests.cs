using Velmora.Game.Play;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

public class LoadingCaptionTests
{
    private static string[] Captions(Language language) =>
        new[] { levelLoadingMenuStart.TwoDots, levelLoadingMenuStart.ThreeDots, levelLoadingMenuStart.OneDot }
            .Select(key => TextCatalogue.Get(key, language)).ToArray();

    [Fact]
    public void The_loading_captions_step_through_the_same_padded_dots_in_both_languages()
    {
        Assert.Equal(new[] { "Loading . .  ", "Loading . . .", "Loading .    " }, Captions(Language.English));
        // Chinese says its own word for "Loading", then the same dots and padding, so the caption's end stays put.
        var chinese = Captions(Language.Chinese);
        string word = TextCatalogue.Get("menu.loading", Language.Chinese).TrimEnd('.');
        Assert.Equal(new[] { word + " . .  ", word + " . . .", word + " .    " }, chinese);
    }
}
