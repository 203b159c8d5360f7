/*
 * Boots the whole game and checks the menu behind the first age gate: the difficulty label already
 * reads Easy, and the child-test window's close key stays hidden until StartGame has received a
 * birth date.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

public class AgeGateLookTests
{
    [Fact]
    public void Behind_the_first_age_gate_the_difficulty_key_names_the_saved_difficulty_and_no_dead_close_key_shows()
    {
        using var game = new GameFixture().Boot();
        Assert.True(game.Object("Canvas/PrivacyWindow").activeSelf);
        Assert.Equal("Easy", game.Object("Canvas/Main/Difficulty/Label").GetComponent<Text>()!.text);
        Assert.False(game.Object("Canvas/ChildTestWindow/Close").activeSelf);

        game.Find<UIMenu>(Tags.GameCanvas).StartGame(new DateTime(1990, 1, 1));
        game.Step();
        Assert.True(game.Object("Canvas/ChildTestWindow/Close").activeSelf);
    }
}
