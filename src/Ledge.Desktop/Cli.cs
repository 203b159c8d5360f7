using System.CommandLine;
using System.Globalization;
using Ledge.Engine;
using Ledge.Game;
using Microsoft.Extensions.Logging;

namespace Ledge.Desktop;

/// <summary>The command line: play (default), replay, check and save.</summary>
internal static class Cli
{
    public static int Run(string[] args)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless full screen" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file and the preferences (default: the user's folders)", Recursive = true };
        var level = new Option<int?>("--level") { Description = "Go to level N after the menu has started" };
        var difficulty = new Option<string?>("--difficulty") { Description = "Easy, Normal, Advanced or Hardcore for this run (the save is not changed)" };
        var speedrun = new Option<bool>("--speedrun") { Description = "Play in speedrun mode" };
        var language = new Option<string?>("--language") { Description = "English or Russian" };
        var record = new Option<string?>("--record") { Description = "Record the inputs of this run into FILE" };
        var frames = new Option<int?>("--frames") { Description = "Run N frames, then quit", Recursive = true };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame to FILE (with --frames)", Recursive = true };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the random source" };

        var root = new RootCommand("Ledge, a 2D platformer");
        foreach (var o in new Option[] { windowed, fullscreen, dataDir, level, difficulty, speedrun, language, record, frames, screenshot, seed })
            root.Options.Add(o);

        root.SetAction(parse =>
        {
            using var logs = Logging.Create();
            var options = StartOptions(parse.GetValue(dataDir), parse.GetValue(level), parse.GetValue(difficulty),
                parse.GetValue(speedrun), parse.GetValue(language), parse.GetValue(seed), out var error, out var content);
            if (options is null) return Fail(error!);
            var recordPath = parse.GetValue(record);
            options = options with { Device = new DesktopDevice(logs.CreateLogger("Device"), hold: recordPath is not null) };
            Replays.Recorder? recorder = null;
            Func<RaylibInput, IInputBackend>? wrap = recordPath is null ? null : devices => (recorder = Replays.StartRecording(devices, options)).Backend;
            return DesktopGame.Run(options, new WindowOptions
            {
                Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
                Frames = parse.GetValue(frames),
                Screenshot = parse.GetValue(screenshot),
            }, logs,
            wrapInput: wrap,
            onExit: () => recorder?.Save(recordPath!),
            content: content);
        });

        var replayFile = new Argument<string>("file") { Description = "A recording made with --record" };
        var headless = new Option<bool>("--headless") { Description = "Play without a window and print the outcome" };
        var replay = new Command("replay", "Play a recorded run") { replayFile, headless };
        replay.SetAction(parse =>
        {
            using var logs = Logging.Create();
            return Replays.Play(parse.GetValue(replayFile)!, parse.GetValue(headless), parse.GetValue(dataDir), logs, parse.GetValue(frames), parse.GetValue(screenshot));
        });
        root.Subcommands.Add(replay);

        var routeFile = new Argument<string>("file") { Description = "A route script (content/replays/*.route)" };
        var routeOut = new Option<string?>("--out") { Description = "Write the recording it makes to FILE" };
        var trace = new Option<bool>("--trace") { Description = "Print the player's state four times a second" };
        var route = new Command("route", "Play a route script headless and print the outcome (for making recorded runs)") { routeFile, routeOut, trace };
        route.SetAction(parse => { if (Environment.GetEnvironmentVariable("LEDGE_TRACE_EVERY") is { } every) Replays.TraceEvery = double.Parse(every, CultureInfo.InvariantCulture); return Replays.Route(parse.GetValue(routeFile)!, parse.GetValue(routeOut), parse.GetValue(trace), parse.GetValue(dataDir)); });
        root.Subcommands.Add(route);

        var check = new Command("check", "Validate all content and exit");
        check.SetAction(_ =>
        {
            var root = ContentStore.FindRoot();
            if (root is null) return Fail("the content folder was not found");
            var problem = ContentCheck.Run(root);
            if (problem is null) { Console.WriteLine("content ok"); return 0; }
            Console.Error.WriteLine(problem);
            return 1;
        });
        root.Subcommands.Add(check);

        var save = new Command("save", "Look at or reset the save file");
        var show = new Command("show", "Print the save file as JSON");
        show.SetAction(parse => SaveCommands.Show(DataDir(parse.GetValue(dataDir)), Console.Out, Console.Error));
        var reset = new Command("reset", "Erase the progress and write a fresh save file");
        reset.SetAction(parse =>
        {
            var content = ContentStore.FindRoot();
            if (content is null) return Fail("the content folder was not found");
            return SaveCommands.Reset(DataDir(parse.GetValue(dataDir)), CountScenes(content), Console.Out, Console.Error);
        });
        save.Subcommands.Add(show);
        save.Subcommands.Add(reset);
        root.Subcommands.Add(save);

        return root.Parse(args).Invoke();
    }

    internal static int Fail(string message)
    {
        Console.Error.WriteLine($"ledge: {message}");
        return 2;
    }

    private static string DataDir(string? given) => given is null ? StoragePaths.DataDirectory() : Path.GetFullPath(given);

    /// <summary>Checks the start options against the content; null with a one-line reason when they are wrong.</summary>
    /// <param name="store">the content, loaded and checked once, for the game to start with</param>
    internal static GameHostOptions? StartOptions(string? dataDir, int? level, string? difficulty, bool speedRun,
        string? language, ulong? seed, out string? error, out ContentStore? store)
    {
        error = null;
        store = null;
        var content = ContentStore.FindRoot();
        if (content is null) { error = "the content folder was not found"; return null; }
        // The game refuses to start on broken content rather than stopping at the first broken scene.
        store = ContentCheck.Load(content, out var fault);
        if (store is null) { error = $"the content cannot be loaded: {fault}"; return null; }
        int scenes = store.Scenes.Count;
        if (level is { } n && (n < 1 || n >= scenes))
        {
            error = $"--level {n}: levels are 1 to {scenes - 1}";
            return null;
        }
        GameStats.Difficulty? d = null;
        if (difficulty is not null)
        {
            if (!Enum.TryParse<GameStats.Difficulty>(difficulty, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed) || int.TryParse(difficulty, out _))
            {
                error = $"--difficulty {difficulty}: expected Easy, Normal, Advanced or Hardcore";
                return null;
            }
            d = parsed;
        }
        if (language is not null && language is not ("English" or "Russian"))
        {
            error = $"--language {language}: expected English or Russian";
            return null;
        }
        return new GameHostOptions
        {
            ContentRoot = content,
            DataDirectory = DataDir(dataDir),
            // Another data folder is another player: their preferences live beside their save.
            ConfigDirectory = dataDir is null ? StoragePaths.ConfigDirectory() : DataDir(dataDir),
            Level = level,
            Difficulty = d,
            SpeedRun = speedRun,
            Language = language,
            Seed = seed ?? (ulong)Environment.TickCount64,
        };
    }

    private static int CountScenes(string contentRoot)
    {
        try { return GameHost.LoadContent(contentRoot).Scenes.Count; }
        catch (ContentException) { return 0; }
    }

    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
