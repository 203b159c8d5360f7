/*
 * Follows one label in a booted game through showing, hiding and destroying, to check when a
 * LocalizedText writes its key's text into the Text beside it. It does so when added, on a
 * language change while active, and when activated again.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Story;

public class LocalizedTextTests
{
    [Fact]
    public void A_label_follows_the_language_while_shown_and_takes_it_up_when_shown_again()
    {
        using var game = new GameFixture(level: 1).Boot();
        var obj = game.World.CreateObject("label");
        var text = obj.AddComponent<Text>();
        // The key is set before the component is added, since the text is expected at once,
        // without a step.
        obj.AddComponent(new LocalizedText { key = SaveNotice.FailedKey });
        Assert.Equal("Progress could not be saved", text.text);

        game.World.Localization.CurrentLanguage = "Russian";
        Assert.Equal("Не удалось сохранить прогресс", text.text);

        obj.SetActive(false);
        game.World.Localization.CurrentLanguage = "English";
        Assert.Equal("Не удалось сохранить прогресс", text.text); // hidden: not told
        obj.SetActive(true);
        Assert.Equal("Progress could not be saved", text.text);

        game.World.Destroy(obj);
        game.World.Localization.CurrentLanguage = "Russian"; // a destroyed label has stopped listening
        Assert.Equal("Progress could not be saved", text.text);
    }
}
