using Velmora.Game.Frontend;
using Velmora.Game.Progress;

namespace Velmora.Tests.Game;

/// <summary>A third language is a third catalogue file: the settings offer it and the menu shows its texts.</summary>
public class MenuLanguageTests
{
    private const string Card = "SettingsPanel/Card/";

    [Fact]
    public void A_third_catalogue_adds_a_language_button_whose_texts_the_menu_then_shows()
    {
        string original = TextCatalogue.Folder;
        string folder = Path.Combine(Path.GetTempPath(), "velmora-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var code in new[] { "en", "zh" })
                File.Copy(Path.Combine(original, code + ".json"), Path.Combine(folder, code + ".json"));
            // A half-translated file: what it lacks shows in English.
            File.WriteAllText(Path.Combine(folder, "eo.json"),
                "{ \"@language\": \"Esperanto\", \"@index\": \"2\", \"settings.title\": \"AGORDOJ\", \"menu.back\": \"REEN\", \"menu.main.play\": \"LUDI\" }");
            TextCatalogue.Folder = folder;

            using var m = new MenuHarness();
            m.PastSplash();
            m.Click("MenuPanel/SettingsBtn");
            Assert.Equal("English", m.Text(Card + "EnglishBtn"));
            Assert.Equal("中文", m.Text(Card + "ChineseBtn"));
            Assert.Equal("Esperanto", m.Text(Card + "Language2Btn"));

            m.Click(Card + "Language2Btn");
            Assert.Equal(2, m.Store.GetInt(Keys.LanguageSet));
            m.Host.Step();
            Assert.Equal("AGORDOJ", m.Text(Card + "Title"));
            Assert.Equal("REEN", m.Text(Card + "BackBtn"));
            Assert.Equal("Sound", m.Text(Card + "SoundLabel"));
            Assert.True(m.Shown(Card + "LanguageMarks/Language2Mark"));
            Assert.False(m.Shown(Card + "LanguageMarks/EnglishMark"));
            Assert.False(m.Shown(Card + "LanguageMarks/ChineseMark"));

            // The choice outlives the menu's next start, which resets only values no catalogue claims.
            m.Boot();
            Assert.Equal(2, m.Store.GetInt(Keys.LanguageSet));
            Assert.Equal("LUDI", m.Text("MenuPanel/PlayBtn"));

        }
        finally
        {
            TextCatalogue.Folder = original;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_third_file_the_settings_offer_english_and_chinese_only()
    {
        using var m = new MenuHarness();
        m.PastSplash();
        m.Click("MenuPanel/SettingsBtn");
        Assert.Equal(2, TextCatalogue.Languages.Count);
        Assert.True(m.Shown(Card + "EnglishBtn"));
        Assert.True(m.Shown(Card + "ChineseBtn"));
        Assert.Null(m.Host.Find(MenuHarness.Path(Card + "Language2Btn")));
    }
}
