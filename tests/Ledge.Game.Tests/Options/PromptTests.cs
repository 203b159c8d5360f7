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

        game.Input.GamepadName = "Sony DualSense Wireless Controller";
        game.Step();
        Assert.Equal("\uE012: TALK", label.text);
        game.Input.SetButton(GamepadButton.North, false);

        ControlBindings.Of(game.World).RebindKey(ControlBindings.IndexOf("Player/Dialog"), 0, Key.Q);
        game.Press(Key.Space);
        Assert.Equal("Q: TALK", label.text);
    }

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
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(300, 200), true));
        game.Step();
        Assert.True(ui.lastInputWasPointer);
        game.Input.SetPointer(new PointerState(0, new System.Numerics.Vector2(300, 200), false));
        game.Press(Key.D);
        Assert.False(ui.lastInputWasPointer);
    }
}
