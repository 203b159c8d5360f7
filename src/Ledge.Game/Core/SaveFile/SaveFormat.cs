namespace Ledge.Game;

/// <summary>Names and limits of the save file's MS-NRBF stream, shared by its writer and reader.</summary>
internal static class SaveFormat
{
    public const string RootClass = "SaveData";
    public const string DifficultyClass = "GameStats+Difficulty";
    public const string EnumValue = "value__";

    public const string GameLibrary = "Ledge.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CollectionsLibrary = "System.Collections, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b03f5f7f11d50a3a";

    private const string CoreLib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string Int = "System.Int32, " + CoreLib;
    private const string Single = "System.Single, " + CoreLib;
    public const string KeyValuePair = "System.Collections.Generic.KeyValuePair`2[[" + Int + "],[" + Single + "]]";
    public const string KeyValuePairArray = KeyValuePair + "[]";
    public const string SortedDictionary = "System.Collections.Generic.SortedDictionary`2[[" + Int + "],[" + Single + "]]";
    public const string TreeSet = "System.Collections.Generic.TreeSet`1[[" + KeyValuePair + ", " + CoreLib + "]]";
    public const string PairComparer = "System.Collections.Generic.SortedDictionary`2+KeyValuePairComparer[[" + Int + "],[" + Single + "]]";
    public const string IntComparer = "System.Collections.Generic.GenericComparer`1[[" + Int + "]]";

    /// <summary>Members of the root record, in file order.</summary>
    public static readonly string[] Members =
    [
        "difficulty", "lvlFinished1", "lvlFinished2", "lvlFinished3", "lvlFinished4",
        "lvlMedalBonus1", "lvlMedalBonus2", "lvlMedalBonus3", "lvlMedalBonus4",
        "lvlSpeedrunTime1", "lvlSpeedrunTime2", "lvlSpeedrunTime3", "lvlSpeedrunTime4", "lvlTime",
    ];

    /// <summary>Largest file we try to decode. A full save of a few hundred levels is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Largest array or map we accept: far beyond any level count, far below a harmful allocation.</summary>
    public const int MaxEntries = 1 << 16;
}
