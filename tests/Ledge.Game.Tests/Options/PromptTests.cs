/*
 * Tests the on-screen prompts: which key or pad glyph they name, which glyph style a pad's name
 * selects, and whether touch input is told apart from keys. A prompt's label depends on the
 * current binding, the device used last and the name of the connected pad, so the tests change one
 * of these, step a frame and read the text again. The allocation test needs two games on one data
 * directory, the first to store a binding and warm up the code, the second to be measured.
 */
using Ledge.Engine;
using Ledge.Game.Tests.PlayerCharacter;

namespace Ledge.Game.Tests.Options;

public class PromptTests
{
    [Fact]
    public void The_talk_prompt_names_the_bound_key_and_turns_into_the_pads_glyph_once_a_pad_button_is_pressed()
    {
        using var game = FlatLevel.Start();
        var prompt = game.Object("HUD/Dialog/Prompt");
        prompt.SetActive(true);
        game.Step();
        var label = prompt.GetComponent<Text>()!;
        Assert.Equal("E: TALK", label.text);

        game.Input.GamepadConnected = true;
        game.Input.SetButton(GamepadButton.North, true);
        game.Step();
        Assert.Equal("\uE002: TALK", label.text);

        // Only the name changes here, with no new button press, and the label still has to switch
        // to the other style's glyph on the next frame.
        game.Input.GamepadName = "Sony DualSense Wireless Controller";
        game.Step();
        Assert.Equal("\uE012: TALK", label.text);
        game.Input.SetButton(GamepadButton.North, false);

        ControlBindings.Of(game.World).RebindKey(ControlBindings.IndexOf("Player/Dialog"), 0, Key.Q);
        // Space is not the talk key. Any keyboard press is meant to bring the key label back, and
        // it then shows the rebound Q.
        game.Press(Key.Space);
        Assert.Equal("Q: TALK", label.text);
    }

    [Fact]
    public void The_first_showing_of_a_hidden_prompt_in_play_allocates_nothing()
    {
        var content = GameFixture.WithScene(FlatLevel.Json);
        // The random directory name keeps parallel or repeated runs from reading each other's
        // preferences, while both games below share it.
        var dir = Path.Combine(Path.GetTempPath(), "ledge-tests-" + Guid.NewGuid().ToString("N"));
        // The first run rebinds the talk key (kept with the preferences) and shows the prompt once, so every path has
        // run; the second is measured.
        using var first = new GameFixture(level: 1, content: content, dataDir: dir).Boot();
        ControlBindings.Of(first.World).RebindKey(ControlBindings.IndexOf("Player/Dialog"), 0, Key.LeftShift);
        first.Object("HUD/Dialog/Prompt").SetActive(true);
        first.Step(2);
        using var game = new GameFixture(level: 1, content: content, dataDir: dir).Boot();
        game.UntilPlayerActive();
        var prompt = game.Object("HUD/Dialog/Prompt");
        var label = prompt.GetComponent<Text>()!;
        Assert.False(prompt.activeInHierarchy);
        // A frame with the prompt still hidden runs first, so that what the counter sees below
        // belongs to the showing alone. The counter covers this thread only.
        game.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        prompt.SetActive(true);
        game.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The characters become a string only after the measurement, since that allocates. LShift
        // proves that the binding stored by the first game was in force.
        Assert.Equal("LShift: TALK", new string(label.chars));
    }

    /// <summary>
    /// "Wireless Controller" occurs in both an Xbox and a Sony row, so those words cannot decide
    /// the style. An empty name gives the Xbox glyphs.
    /// </summary>
    [Theory]
    [InlineData("", GlyphStyle.Xbox)]
    [InlineData("Xbox Wireless Controller", GlyphStyle.Xbox)]
    [InlineData("PS4 Controller", GlyphStyle.PlayStation)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", GlyphStyle.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", GlyphStyle.Nintendo)]
    [InlineData("Steam Deck", GlyphStyle.Xbox)]
    public void The_glyph_style_follows_the_pads_name(string name, GlyphStyle style) =>
        Assert.Equal(style, ControlPrompt.StyleOf(name));

    [Fact]
    public void Every_glyph_of_every_style_is_in_the_pixel_font()
    {
        var font = GameFixture.Real.Art.GetFont("pixel");
        Assert.NotNull(font);
        // Every style is combined with every button of the enum, so adding a value to either
        // without a glyph in the font fails here.
        foreach (var style in Enum.GetValues<GlyphStyle>())
            foreach (var b in Enum.GetValues<GamepadButton>())
                Assert.True(font.TryGetGlyph(ControlPrompt.Glyph(style, b), out _), $"{style} {b}");
    }

    [Fact]
    public void Touch_buttons_show_after_a_click_not_a_mouse_move_and_hide_when_keys_are_used()
    {
        using var game = FlatLevel.Start();
        var ui = game.World.GetService<UiSystem>();
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(100, 100), false));
        game.Step();
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(300, 200), false));
        game.Step();
        Assert.False(ui.lastInputWasPointer);
        // The position is the same as in the frame before, so the press alone makes the pointer
        // the last input.
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(300, 200), true));
        game.Step();
        Assert.True(ui.lastInputWasPointer);
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(300, 200), false));
        game.Press(Key.D);
        Assert.False(ui.lastInputWasPointer);
    }
}
