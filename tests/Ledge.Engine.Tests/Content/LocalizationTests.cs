using Ledge.Engine;
using Xunit;

namespace Ledge.Engine.Tests.Content;

public class LocalizationTests
{
    [Fact]
    public void A_language_change_reaches_those_listening_then_in_the_order_they_began_and_not_those_who_left()
    {
        var table = new Localization("Localization");
        var heard = new List<string>();
        Action first = () => heard.Add("first"), second = () => heard.Add("second"), third = () => heard.Add("third");
        Action leaving = null!;
        leaving = () => { heard.Add("leaving"); table.LanguageChanged -= leaving; table.LanguageChanged += third; };
        table.LanguageChanged += first;
        table.LanguageChanged += leaving;
        table.LanguageChanged += second;
        table.LanguageChanged += second;
        table.LanguageChanged -= second; // one of the two goes, as with a delegate

        table.CurrentLanguage = "Russian";
        // One that joins while the change is told hears the next one.
        Assert.Equal(["first", "leaving", "second"], heard);

        heard.Clear();
        table.CurrentLanguage = "Russian"; // no change, nothing told
        table.CurrentLanguage = "English";
        Assert.Equal(["first", "second", "third"], heard);
    }
}
