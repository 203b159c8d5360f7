using Ledge.Engine;

namespace Ledge.Game;

/// <summary>
/// The game's start choices in a recording's header: the difficulty, speedrun mode and language the run began with.
/// The engine keeps them as plain header lines; these read and write them by name.
/// </summary>
public static class RecordingStart
{
    public const string DifficultyKey = "difficulty", SpeedrunKey = "speedrun", LanguageKey = "language";

    extension(InputRecording recording)
    {
        /// <summary>The difficulty's name as recorded (checked by <see cref="StartChoices"/> before a replay).</summary>
        public string Difficulty
        {
            get => recording.Header.TryGetValue(DifficultyKey, out var d) ? d : "";
            set => recording.Header[DifficultyKey] = value;
        }

        /// <summary>Whether the run began in speedrun mode ("true"; anything else is not).</summary>
        public bool Speedrun
        {
            get => recording.Header.TryGetValue(SpeedrunKey, out var s) && s == "true";
            set => recording.Header[SpeedrunKey] = value ? "true" : "false";
        }

        /// <summary>The language as recorded; empty for the stored choice.</summary>
        public string Language
        {
            get => recording.Header.TryGetValue(LanguageKey, out var l) ? l : "";
            set => recording.Header[LanguageKey] = value;
        }
    }
}
