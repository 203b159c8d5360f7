/*
 * Holds the tag strings shared by the code that sets them, such as StartGame, and the code that
 * looks objects up by them.
 */
namespace Ledge.Game;

/// <summary>Every tag that objects bear or test.</summary>
public static class Tags
{
    public const string SceneManager = "SceneManager";
    public const string SpikeManager = "SpikeManager";
    public const string Music = "Music";
    public const string GooglePlayServices = "GooglePlayServices";
    public const string GameStats = "GameStats";
    public const string Save = "Save";
    public const string Map = "Map";
    public const string Player = "Player";
    /// <summary>
    /// ContentCheck requires exactly one object in each level with this tag, and likewise for
    /// MainCamera, Medal and BonusMedalParticle.
    /// </summary>
    public const string GameCanvas = "GameCanvas";
    public const string MainCamera = "MainCamera";
    public const string Medal = "Medal";
    public const string BonusMedalParticle = "BonusMedalParticle";
    public const string Intro = "Intro";
    public const string Trap = "Trap";
    public const string MKill = "MKill";
}
