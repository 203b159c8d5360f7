using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The skin catalogue of the menu: one player template per skin with its price in medals. Nothing is spent: a skin
/// is available while the medal count of the difficulty on show reaches its price. Each difficulty remembers its own
/// choice in the int preference "SelectSkin" + difficulty name.
/// </summary>
public sealed class Skins : Component
{
    public Template[] players = Array.Empty<Template>();
    public int[] price = Array.Empty<int>();
    public GameStats? gameStats;
    public int selectSkinID;

    private static readonly string[] SkinKeys = { "SelectSkinEasy", "SelectSkinNormal", "SelectSkinAdvanced", "SelectSkinHardcore" };

    public void SetSettings(GameStats gameStats_) => gameStats = gameStats_;

    /// <summary>Shows and chooses the stored skin of the game-wide difficulty (skin 0 when none is stored).</summary>
    public void FindPlayerInPrefs()
    {
        var prefs = World.Preferences;
        int index = 0;
        string? key = KeyOfDifficulty();
        if (key is not null && prefs.HasKey("Version") && prefs.GetString("Version") == World.Device.ApplicationVersion && prefs.HasKey(key))
            index = prefs.GetInt(key);
        if ((uint)index >= (uint)players.Length && index != 0)
        {
            // A choice left from a longer catalogue: fall back to the first skin rather than fail.
            World.Logger(nameof(Skins)).LogWarning("Stored skin {Index} is outside the catalogue of {Count}; using skin 0.", index, players.Length);
            index = 0;
        }
        selectSkinID = index;
        if (players.Length > 0) gameStats?.ChangeSkin(players[index]);
    }

    /// <summary>The skin on show: its index, whether the medals reach its price (then it is chosen), its name and price.</summary>
    public (int index, bool available, string name, int price) GetPlayer(int medals)
    {
        int cost = PriceOf(selectSkinID);
        bool available = medals >= cost;
        if (available) SavePlayer();
        string skinName = (uint)selectSkinID < (uint)players.Length ? players[selectSkinID].ObjectName : "";
        return (selectSkinID, available, skinName, cost);
    }

    /// <summary>Steps to the next or previous skin, wrapping at both ends; chooses it when the medals reach its price.</summary>
    public void ChangePlayer(bool next, int medals)
    {
        if (players.Length == 0) return;
        selectSkinID += next ? 1 : -1;
        if (selectSkinID < 0) selectSkinID = players.Length - 1;
        else if (selectSkinID >= players.Length) selectSkinID = 0;
        if (medals >= PriceOf(selectSkinID)) SavePlayer();
    }

    /// <summary>Makes the skin on show the chosen one of the game-wide difficulty, and stores that at once.</summary>
    public void SavePlayer()
    {
        if (gameStats is null || (uint)selectSkinID >= (uint)players.Length) return;
        gameStats.ChangeSkin(players[selectSkinID]);
        if (KeyOfDifficulty() is not { } key) return;
        World.Preferences.SetInt(key, selectSkinID);
        World.Preferences.Save();
    }

    // A price missing from level data counts as free, so a short list cannot lock the chooser.
    private int PriceOf(int index) => (uint)index < (uint)price.Length ? price[index] : 0;

    private string? KeyOfDifficulty()
    {
        int d = gameStats is null ? 0 : (int)gameStats.difficulty;
        return (uint)d < (uint)SkinKeys.Length ? SkinKeys[d] : null;
    }
}
