using Ledge.Engine;

namespace Ledge.Game.Tests.Core;

/// <summary>The player is told when progress is not being kept, in the menu and in a level.</summary>
public class SaveNoticeTests
{
    [Fact]
    public void A_failed_save_in_a_level_is_told_on_the_hud_in_the_players_language_for_a_while()
    {
        using var game = new GameFixture(level: 1).Boot();
        var notice = game.Object("HUD/SaveNotice").GetComponent<Text>()!;
        game.Step();
        Assert.Equal("", notice.text);

        // A folder where the file should be: the write fails as on a full disk.
        Directory.CreateDirectory(game.Save.FullPath);
        Assert.False(game.Save.SaveGame());
        game.Step();
        Assert.Equal("Progress could not be saved", notice.text);
        game.World.Localization.CurrentLanguage = "Russian";
        game.Step();
        Assert.Equal("Не удалось сохранить прогресс", notice.text);

        game.Run(7f);
        Assert.Equal("", notice.text);
    }

    [Fact]
    public void A_save_that_fails_at_a_levels_finish_is_told_on_the_hud_once_its_write_was_tried()
    {
        using var game = new GameFixture(level: 1).Boot();
        var notice = game.Object("HUD/SaveNotice").GetComponent<Text>()!;
        Directory.CreateDirectory(game.Save.FullPath);
        var p = game.UntilPlayerActive();
        Ledge.Game.Tests.PlayerCharacter.FlatLevel.Teleport(p, Ledge.Game.Tests.LevelFlow.FinishTests.Level1Finish);
        game.RunUntil(() => !p.active, 1f, "the finish");
        // The finish writes off the game thread; the HUD hears of the outcome on its next frame.
        BackgroundFiles.Flush();
        game.Step();
        Assert.True(game.Save.saveFailed);
        Assert.Equal("Progress could not be saved", notice.text);
    }

    [Fact]
    public void With_the_data_folder_held_by_another_copy_the_menu_says_so_and_nothing_is_saved()
    {
        using var game = new GameFixture(storageLocked: true).Boot();
        game.Step(3);
        Assert.Equal("Another copy of the game uses this data folder: progress is not saved",
            game.Object("Canvas/SaveNotice").GetComponent<Text>()!.text);
        Assert.False(game.Save.SaveGame());
        Assert.False(File.Exists(game.Save.FullPath));
    }
}
