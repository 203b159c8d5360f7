using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// <c>ledge save show</c> and <c>ledge save reset</c>. Results go to standard output, log lines to standard error,
/// so the JSON can be piped. Exit codes: 0 done, 1 could not write, 2 the file is unreadable.
/// </summary>
public static class SaveCommands
{
    /// <summary>Prints the save file in <paramref name="dataDir"/> as JSON. Never moves or changes the file.</summary>
    public static int Show(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        BackgroundFiles.Flush();
        string file = dataDir + "/SaveData.dat";
        SaveData data;
        if (!File.Exists(file))
        {
            stderr.WriteLine("There is no save data!");
            data = new SaveData();
        }
        else if (!Ledge.Engine.AtomicFile.IsPlainFile(file))
        {
            stderr.WriteLine($"{file} is unreadable: not a plain file");
            return 2;
        }
        else
        {
            try
            {
                data = SaveDataReader.Read(file);
            }
            catch (SaveFileUnreadableException e)
            {
                stderr.WriteLine($"{file} is unreadable: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{file} cannot be opened: {e.Message}");
                return 2;
            }
        }
        stdout.WriteLine(ToJson(data));
        return 0;
    }

    /// <summary>Empties the progress as the menu's reset does and writes a fresh file for a build of <paramref name="scenes"/> scenes over the old one.</summary>
    public static int Reset(string dataDir, int scenes, TextWriter stdout, TextWriter stderr)
    {
        var logger = new WriterLogger(stderr);
        var save = Save.Detached(dataDir, scenes, logger);
        if (!save.ResetAndSave()) return 1;
        stdout.WriteLine(save.FullPath);
        return 0;
    }

    /// <summary>Every field of the record; difficulty by name (or number when outside the four), lvlTime as null or an object.</summary>
    public static string ToJson(SaveData d)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (Enum.IsDefined(d.difficulty)) w.WriteString("difficulty", d.difficulty.ToString());
            else w.WriteNumber("difficulty", (int)d.difficulty);
            for (int i = 0; i < 4; i++) w.WriteNumber("lvlFinished" + (i + 1), d.Finished(i));
            for (int i = 0; i < 4; i++)
            {
                w.WritePropertyName("lvlMedalBonus" + (i + 1));
                if (d.Medals(i) is not { } a) { w.WriteNullValue(); continue; }
                w.WriteStartArray();
                foreach (bool b in a) w.WriteBooleanValue(b);
                w.WriteEndArray();
            }
            for (int i = 0; i < 4; i++)
            {
                w.WritePropertyName("lvlSpeedrunTime" + (i + 1));
                if (d.Times(i) is not { } a) { w.WriteNullValue(); continue; }
                w.WriteStartArray();
                foreach (float f in a) Number(w, f);
                w.WriteEndArray();
            }
            w.WritePropertyName("lvlTime");
            if (d.lvlTime is null) w.WriteNullValue();
            else
            {
                w.WriteStartObject();
                foreach (var (k, v) in d.lvlTime)
                {
                    w.WritePropertyName(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Number(w, v);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    // JSON has no NaN or infinity; those print as strings.
    private static void Number(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class WriterLogger(TextWriter to) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            to.WriteLine(formatter(state, exception));
    }
}
