/*
 * Tests the content check in its two halves. Collect walks a placed object, notes the text keys it
 * uses and reports faults in its settings or labels; CheckTexts then looks those keys up in a
 * table and tests the texts against the game's font. Both return null when all is well and
 * otherwise a message, which is compared word for word.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Story;

public class StoryContentCheckTests
{
    /// <summary>
    /// Loaded on first use and shared, so the art is read once for all the cases.
    /// </summary>
    private static readonly Lazy<PixelFont> Font = new(() =>
        ArtLibrary.Load(ContentPaths.Art).GetFont(ContentCheck.FontName)!);

    /// <summary>
    /// A null text leaves that language out of the row, which is how a missing translation is made.
    /// </summary>
    private static Localization Table(params (string key, string? en, string? ru)[] rows)
    {
        var t = new Localization("Localization");
        foreach (var (key, en, ru) in rows)
        {
            if (en is not null) t.Set("English", key, en);
            if (ru is not null) t.Set("Russian", key, ru);
        }
        return t;
    }

    /// <summary>
    /// Stands in for what Collect would gather from a level with a two-part dialog.
    /// </summary>
    private static readonly ContentCheck.KeyUse[] SageUses =
    {
        new("scenes/level1.json", "Sage", "Dialog.nameDialog", "Dialog.Sage.1"),
        new("scenes/level1.json", "Sage", "Dialog.nameDialog", "Dialog.Sage.2"),
    };

    /// <summary>
    /// Pairs a fault's name, which selects a table in the test below, with the message it must
    /// give; null means no fault. Each table holds one fault at most, so the message can't depend
    /// on which is found first.
    /// </summary>
    public static TheoryData<string, string?> Faults => new()
    {
        // every key present in both languages
        { "ok", null },
        { "missing key", "scenes/level1.json: Sage: Dialog.nameDialog: no text under \"Dialog.Sage.2\" in localization/Localization.json" },
        { "missing Russian", "scenes/level1.json: Sage: Dialog.nameDialog: \"Dialog.Sage.2\" has no Russian text" },
        { "unused key without Russian", "localization/Localization.json: Intro.9: Russian: missing" },
        { "uncovered character", "localization/Localization.json: Dialog.Sage.2: Russian: the font \"pixel\" has no glyph for '☃' (U+2603)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_the_first_missing_key_language_or_glyph(string fault, string? expected)
    {
        // The name "ok" falls to the last arm. In the glyph case the first row's quotes, dash,
        // number sign and ellipsis must pass, since the message names only the snowman in the
        // second.
        var table = fault switch
        {
            "missing key" => Table(("Dialog.Sage.1", "Hi.", "Привет.")),
            "missing Russian" => Table(("Dialog.Sage.1", "Hi.", "Привет."), ("Dialog.Sage.2", "Bye.", null)),
            "unused key without Russian" => Table(("Dialog.Sage.1", "Hi.", "Привет."), ("Dialog.Sage.2", "Bye.", "Пока."), ("Intro.9", "Extra.", null)),
            "uncovered character" => Table(("Dialog.Sage.1", "Hi.", "Привет, «друг» — №1…"), ("Dialog.Sage.2", "Bye.", "Снеговик ☃")),
            _ => Table(("Dialog.Sage.1", "Hi.", "Привет, Ёж!"), ("Dialog.Sage.2", "Bye.", "Пока.")),
        };
        Assert.Equal(expected, ContentCheck.CheckTexts(table, Font.Value, SageUses));
    }

    [Fact]
    public void A_dialog_needs_one_key_per_part_its_speakers_name_and_its_delay_within_ten_seconds()
    {
        var w = new StoryWorld();
        var uses = new List<ContentCheck.KeyUse>();
        var d = w.AddDialog("Sage", 3);
        Assert.Null(ContentCheck.Collect("scenes/level1.json", d.gameObject, uses));
        // The keys come in part order with the speaker's name last, and the list is only added to.
        Assert.Equal(new[] { "Dialog.Sage.1", "Dialog.Sage.2", "Dialog.Sage.3", "Speaker.Sage" }, uses.Select(u => u.Key));
        // AddDialog names its object after the dialog with "Zone" added.
        Assert.Equal("SageZone", uses[0].ObjectPath);

        // 12 lies outside the allowed 0 to 10 seconds. The list already holds the first call's
        // keys, but only the returned message matters here.
        d.timeToEnd = 12f;
        Assert.Equal("scenes/level1.json: SageZone: Dialog.timeToEnd: must lie between 0 and 10 seconds",
            ContentCheck.Collect("scenes/level1.json", d.gameObject, uses));
    }

    /// <summary>
    /// The labels refused are words without a key. The ones accepted without a key are empty or
    /// hold only digits and time marks, which read the same in both languages.
    /// </summary>
    [Theory]
    [InlineData("TextLabel", "FINISH!", false, true)]
    [InlineData("Text", "TOO SLOW", false, true)]
    [InlineData("Text", "TOO SLOW", true, false)]
    [InlineData("Text", "", false, false)]         // filled by the code: a speaker, the version
    [InlineData("Text", "0", false, false)]        // a counter
    [InlineData("TextLabel", "12:30,05", false, false)] // a time
    public void A_shown_label_without_a_key_is_refused_unless_the_code_fills_it(string type, string shown, bool keyed, bool refused)
    {
        var w = new StoryWorld();
        // Starts with a comma because it is placed after the label's own component in the same
        // list.
        var key = keyed ? """, { "type": "LocalizedText", "key": "Hud.TooSlow" }""" : "";
        var obj = w.Add($$"""{ "name": "Label", "components": [ { "type": "{{type}}", "text": "{{shown}}" }{{key}} ] }""");
        var fault = ContentCheck.Collect("templates/hud.json", obj, new List<ContentCheck.KeyUse>());
        // The message names the component type, so a Text and a TextLabel are told apart.
        if (!refused) Assert.Null(fault);
        else Assert.Equal($"templates/hud.json: Label: {type}.text: \"{shown}\" is shown untranslated: give the object a LocalizedText key, or leave the text empty for the code to fill", fault);
    }
}
