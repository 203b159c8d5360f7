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
        // The plain start (options only, each in its simplest spelling) skips building the parser: a fifth of the
        // start-up's own work. Anything else, help and errors included, goes through the parser as ever.
        if (PlayArgs.TryParse(args) is { } plain) return Unhandled(() => Guard(() => Play(plain)));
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
        var logLevel = new Option<string?>("--log-level") { Description = "trace, debug, information (the default), warning or error; for the log file and standard error", Recursive = true };
        logLevel.AcceptOnlyFromAmong(GameLogs.LevelNames);

        var servicesUrl = new Option<string?>("--services-url") { Description = "Use the records server at URL for sign-in and leaderboards (\"\" for the local profile)" };

        var root = new RootCommand("Ledge, a 2D platformer");
        foreach (var o in new Option[] { windowed, fullscreen, dataDir, level, difficulty, speedrun, language, record, frames, screenshot, seed, logLevel, servicesUrl })
            root.Options.Add(o);
        foreach (var o in root.Options)
            if (o is VersionOption version) version.Action = new PrintVersion();

        root.SetAction(parse => Guard(() => Play(new PlayArgs
        {
            Windowed = parse.GetValue(windowed), Fullscreen = parse.GetValue(fullscreen), DataDir = parse.GetValue(dataDir),
            Level = parse.GetValue(level), Difficulty = parse.GetValue(difficulty), SpeedRun = parse.GetValue(speedrun),
            Language = parse.GetValue(language), Record = parse.GetValue(record), Frames = parse.GetValue(frames),
            Screenshot = parse.GetValue(screenshot), Seed = parse.GetValue(seed), LogLevel = parse.GetValue(logLevel),
            ServicesUrl = parse.GetValue(servicesUrl),
        })));

        var replayFile = new Argument<string>("file") { Description = "A recording made with --record" };
        var headless = new Option<bool>("--headless") { Description = "Play without a window and print the outcome" };
        var replay = new Command("replay", "Play a recorded run") { replayFile, headless };
        replay.SetAction(parse => Guard(() =>
        {
            if (DataDirProblem(parse.GetValue(dataDir)) is { } badDir) return Fail(badDir);
            if (!parse.GetValue(headless) && WindowRun(parse.GetValue(frames), parse.GetValue(screenshot)) is { } badWindow) return Fail(badWindow);
            bool inWindow = !parse.GetValue(headless);
            using var logs = GameLogs.Create(parse.GetValue(logLevel), inWindow ? DataDir(parse.GetValue(dataDir)) : null);
            return Replays.Play(parse.GetValue(replayFile)!, parse.GetValue(headless), parse.GetValue(dataDir), logs, parse.GetValue(frames), parse.GetValue(screenshot));
        }));
        root.Subcommands.Add(replay);

        var routeFile = new Argument<string>("file") { Description = "A route script (content/replays/*.route)" };
        var routeOut = new Option<string?>("--out") { Description = "Write the recording it makes to FILE" };
        var trace = new Option<bool>("--trace") { Description = "Print the player's state four times a second" };
        var route = new Command("route", "Play a route script headless and print the outcome (for making recorded runs)") { routeFile, routeOut, trace };
        route.SetAction(parse => Guard(() =>
        {
            if (DataDirProblem(parse.GetValue(dataDir)) is { } badDir) return Fail(badDir);
            if (parse.GetValue(routeOut) is { } routeOutPath && WritableFile("--out", routeOutPath) is { } badOut) return Fail(badOut);
            if (Environment.GetEnvironmentVariable("LEDGE_TRACE_EVERY") is { } every
                && double.TryParse(every, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds > 0)
                Replays.TraceEvery = seconds;
            return Replays.Route(parse.GetValue(routeFile)!, parse.GetValue(routeOut), parse.GetValue(trace), parse.GetValue(dataDir));
        }));
        root.Subcommands.Add(route);

        var check = new Command("check", "Validate all content and exit");
        check.SetAction(_ => Guard(() =>
        {
            var root = ContentStore.FindRoot();
            if (root is null) return Fail("the content folder was not found");
            var problem = ContentCheck.Run(root);
            if (problem is null) { Console.WriteLine("content ok"); return 0; }
            Console.Error.WriteLine(problem);
            return 1;
        }));
        root.Subcommands.Add(check);

        var formatCheck = new Option<bool>("--check") { Description = "Only list the files that are not in the canonical layout (exit 1 if any)" };
        var format = new Command("format", "Write every content JSON file in the one canonical layout") { formatCheck };
        format.SetAction(parse =>
        {
            // The sources in the working folder's tree, not the copy beside the executable that a build makes.
            var root = ContentStore.FindRoot(Directory.GetCurrentDirectory());
            if (root is null) return Fail("the content folder was not found");
            bool onlyCheck = parse.GetValue(formatCheck);
            try
            {
                var changed = ContentLayout.Format(root, rewrite: !onlyCheck);
                foreach (var file in changed) Console.WriteLine((onlyCheck ? "not canonical: " : "formatted: ") + file);
                if (changed.Count == 0) Console.WriteLine("content is canonical");
                return onlyCheck && changed.Count > 0 ? 1 : 0;
            }
            catch (ContentException e) { return Fail(e.Message); }
        });
        var contentCommand = new Command("content", "Work on the content folder") { format };
        root.Subcommands.Add(contentCommand);

        var save = new Command("save", "Look at or reset the save file");
        var show = new Command("show", "Print the save file as JSON");
        show.SetAction(parse => Guard(() => DataDirProblem(parse.GetValue(dataDir)) is { } badDir ? Fail(badDir)
            : SaveCommands.Show(DataDir(parse.GetValue(dataDir)), Console.Out, Console.Error)));
        var reset = new Command("reset", "Erase the progress and write a fresh save file");
        reset.SetAction(parse => Guard(() =>
        {
            if (DataDirProblem(parse.GetValue(dataDir)) is { } badDir) return Fail(badDir);
            var content = ContentStore.FindRoot();
            if (content is null) return Fail("the content folder was not found");
            var folder = DataDir(parse.GetValue(dataDir));
            using var folderLock = DataFolderLock.TryTake(folder, out bool inUse);
            if (inUse) return Fail($"the data folder {folder} is in use by another copy of the game; nothing was reset");
            AtomicFile.SweepTemporaries(folder);
            return SaveCommands.Reset(folder, CountScenes(content), Console.Out, Console.Error);
        }));
        save.Subcommands.Add(show);
        save.Subcommands.Add(reset);
        root.Subcommands.Add(save);

        var parsed = root.Parse(args);
        // The parser's own report is its message followed by the whole help text: one line is enough.
        if (parsed.Errors.Count > 0) return Fail(parsed.Errors[0].Message);
        return parsed.Invoke();
    }

    /// <summary>The play command: checks the options, opens the window and plays.</summary>
    private static int Play(PlayArgs a)
    {
        StartLaps.Lap("command line");
        var options = StartOptions(a.DataDir, a.Level, a.Difficulty,
            a.SpeedRun, a.Language, a.Seed, out var error, out var content);
        if (options is null) return Fail(error!);
        if (a.ServicesUrl is { } url)
        {
            if (url.Length > 0 && !WebAddress.IsSafe(url)) return Fail($"--services-url {url}: expected an http or https address");
            options = options with { ServicesUrl = url };
        }
        StartLaps.Lap("options");
        var recordPath = a.Record;
        if (recordPath is not null && WritableFile("--record", recordPath) is { } badRecord) return Fail(badRecord);
        if (WindowRun(a.Frames, a.Screenshot) is { } badWindow) return Fail(badWindow);
        // Setting up the logs takes about as long as the rest of the start-up's own work: it runs while the window opens.
        var (logLevelName, logFolder) = (a.LogLevel, options.DataDirectory);
        var logsReady = Task.Run(() => GameLogs.Create(logLevelName, logFolder));
        var lateLogs = new LateLogs(logsReady, GameLogs.ParseLevel(logLevelName));
        StartLaps.Lap("window options, logs begun");
        using var folderLock = DataFolderLock.TryTake(options.DataDirectory, out bool inUse);
        if (inUse)
        {
            // The other copy's progress would be overwritten by ours: play on, but keep our hands off its files.
            Console.Error.WriteLine($"ledge: the data folder {options.DataDirectory} is in use by another copy of the game; progress will not be saved");
            options = options with { StorageLocked = true };
        }
        else
        {
            AtomicFile.SweepTemporaries(options.DataDirectory);
            AtomicFile.SweepTemporaries(options.ConfigDirectory);
        }
        StartLaps.Lap("data folder");
        Replays.Recorder? recorder = null;
        // The sound device, the input devices and the game host need no window: they are made while it opens.
        var shared = options;
        var textures = new PendingTextures();
        Task<WindowStart>? prepared = DesktopGame.MayHaveDisplay() ? Task.Run(() =>
        {
            // The logs are still being set up: whatever logs meanwhile waits for them only when it writes a line.
            var logs = lateLogs;
            var opts = shared with { Device = new DesktopDevice(logs.CreateLogger("Device"), hold: recordPath is not null), Interactive = true };
            Func<RaylibInput, IInputBackend>? wrap = recordPath is null ? null : devices => (recorder = Replays.StartRecording(devices, opts)).Backend;
            return DesktopGame.Prepare(opts, logs, wrap, content, a.Fullscreen && !a.Windowed, a.Windowed, textures);
        }) : null;
        var noWindow = DesktopGame.OpenWindow();
        StartLaps.Lap("window");
        using var logs = logsReady.GetAwaiter().GetResult();
        StartLaps.Lap("waiting for the logs");
        if (noWindow is not null)
        {
            if (prepared is not null) DesktopGame.Discard(prepared);
            return DesktopGame.ContentFault(content) ?? Fail(noWindow);
        }
        options = options with { Interactive = true };
        bool recorded = true;
        int exit = DesktopGame.Run(options, new WindowOptions
        {
            Fullscreen = a.Fullscreen && !a.Windowed,
            Windowed = a.Windowed,
            Frames = a.Frames,
            Screenshot = a.Screenshot,
        }, logs,
        onExit: () => recorded = recorder is null || recorder.Save(recordPath!),
        content: content, prepared: prepared, textures: textures);
        return exit != 0 ? exit : recorded ? 0 : 1;
    }

    /// <summary>What the parser does with an exception a command lets through: the exception on standard error, exit 1.</summary>
    private static int Unhandled(Func<int> command)
    {
        try { return command(); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Console.Error.Write("Unhandled exception: ");
            Console.Error.WriteLine(e.ToString());
            return 1;
        }
    }

    /// <summary>Runs a command; a fault of the machine (a folder that vanished, a full disk) is one line, never a stack trace.</summary>
    private static int Guard(Func<int> command)
    {
        try { return command(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return Fail(e.Message.Split('\n')[0].TrimEnd());
        }
    }

    /// <summary>What is wrong with a --data-dir value; null when it names a folder (existing or not).</summary>
    internal static string? DataDirProblem(string? given)
    {
        if (given is null) return null;
        if (string.IsNullOrWhiteSpace(given)) return "--data-dir: give a folder name (it may not be empty)";
        try { Path.GetFullPath(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--data-dir {given}: not a usable folder name"; }
        if (File.Exists(given)) return $"--data-dir {given}: a file, not a folder";
        return null;
    }

    /// <summary>What is wrong with the window options: a frame count below 1, a screenshot without one or not a PNG.</summary>
    internal static string? WindowRun(int? frames, string? screenshot)
    {
        if (frames is < 1) return $"--frames {frames}: expected a number of frames of 1 or more";
        if (screenshot is null) return null;
        if (frames is null) return "--screenshot needs --frames N (the screenshot is of the last frame)";
        if (!screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot {screenshot}: the file name must end in .png";
        return WritableFile("--screenshot", screenshot);
    }

    /// <summary>
    /// Whether a file can be written at <paramref name="path"/>, tried before the run, so a run is never played to
    /// its end only to be lost: the folder is made when missing and a probe file is written there and removed.
    /// </summary>
    internal static string? WritableFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{option}: give a file name (it may not be empty)";
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{option} {path}: a folder, not a file";
            var folder = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(folder);
            AtomicFile.Probe(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path}: cannot write there ({e.Message.Split('\n')[0].TrimEnd()})";
        }
    }

    /// <summary>`--version`: the build's version and commit.</summary>
    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.WriteLine(BuildInfo.Text);
            return 0;
        }
    }

    internal static int Fail(string message)
    {
        Console.Error.WriteLine($"ledge: {message}");
        return 2;
    }

    private static string DataDir(string? given) => given is null ? StoragePaths.DataDirectory() : Path.GetFullPath(given);

    /// <summary>Checks the start options; null with a one-line reason when they are wrong.</summary>
    /// <param name="content">the content, loading and being checked on a pool thread, for the game to start with</param>
    internal static GameHostOptions? StartOptions(string? dataDir, int? level, string? difficulty, bool speedRun,
        string? language, ulong? seed, out string? error, out ContentStart? content)
    {
        error = DataDirProblem(dataDir);
        content = null;
        if (error is not null) return null;
        content = ContentStart.Begin();
        if (content is null) { error = "the content folder was not found"; return null; }
        // Only a level asked for waits for the content here (it needs the scene count); the window opens meanwhile.
        if (level is { } n)
        {
            var store = content.Wait(out var fault);
            if (store is null) { error = $"the content cannot be loaded: {fault}"; return null; }
            if (StartChoices.Level(n, store.Scenes.Count) is { } badLevel)
            {
                error = $"--level {n}: {badLevel}";
                return null;
            }
        }
        GameStats.Difficulty? d = null;
        if (difficulty is not null)
        {
            if (StartChoices.Difficulty(difficulty, out var parsed) is { } badDifficulty)
            {
                error = $"--difficulty {difficulty}: {badDifficulty}";
                return null;
            }
            d = parsed;
        }
        if (language is not null && StartChoices.Language(language) is { } badLanguage)
        {
            error = $"--language {language}: {badLanguage}";
            return null;
        }
        return new GameHostOptions
        {
            ContentRoot = content.Root,
            DataDirectory = DataDir(dataDir),
            // Another data folder is another player: their preferences live beside their save.
            ConfigDirectory = dataDir is null ? StoragePaths.ConfigDirectory() : DataDir(dataDir),
            Level = level,
            Difficulty = d,
            SpeedRun = speedRun,
            Language = language,
            Seed = seed ?? (ulong)Environment.TickCount64,
            MaxFixedStepsPerFrame = GameHostOptions.PlayFixedSteps,
        };
    }

    internal static int CountScenes(string contentRoot)
    {
        try { return GameHost.LoadContent(contentRoot).Scenes.Count; }
        catch (ContentException) { return 0; }
    }

    internal static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
