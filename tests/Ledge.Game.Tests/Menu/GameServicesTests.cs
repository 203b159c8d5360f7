/*
 * Tests the game-services wrapper, the menu's reactions to it and the client that keeps a local
 * profile on disk. The wrapper tests run in a ServicesWorld, where ScriptedServicesClient logs
 * each request and answers it on a later step with a result the test chose. So a test makes a
 * request, checks what holds while it is pending, steps the world and checks the outcome.
 * LocalGameServicesTests instead drives the real local client against a temporary directory, with
 * scripted input.
 */
using Ledge.Engine;

namespace Ledge.Game.Tests.Menu;

/// <summary>A client whose answers the test chooses; like a real one it answers on the next frame, right after input.</summary>
internal sealed class ScriptedServicesClient : IGameServicesClient, IAfterInput
{
    /// <summary>
    /// Requests waiting for their answer, each with the result fixed when it was made. Changing
    /// SignInAnswer or ReportAnswer later does not affect a request already in this list.
    /// </summary>
    private readonly List<(Action<bool> Done, bool Result)> _pending = new();

    public bool SignInAnswer = true;
    public bool ReportAnswer = true;
    public readonly List<string> Calls = new();

    public void SetDebugLog(bool on) => Calls.Add("SetDebugLog " + on);
    public void Activate() => Calls.Add("Activate");
    public void Authenticate(Action<bool> done) { Calls.Add("Authenticate"); _pending.Add((done, SignInAnswer)); }
    public void ReportProgress(string achievement, double progress, Action<bool> done)
    {
        Calls.Add($"ReportProgress {achievement} {progress}");
        _pending.Add((done, ReportAnswer));
    }
    public void ReportScore(long score, string leaderboard, Action<bool> done)
    {
        Calls.Add($"ReportScore {score} {leaderboard}");
        _pending.Add((done, ReportAnswer));
    }
    public void ShowLeaderboard() => Calls.Add("ShowLeaderboard");
    public void SignOut() => Calls.Add("SignOut");

    public void AfterInput()
    {
        // The list is copied and emptied before any callback runs, because a callback may make a
        // new request. That request then waits for the next frame, and the loop is not disturbed
        // by a list changing under it.
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (done, result) in due) done(result);
    }

    public bool Called(string prefix) => Calls.Exists(c => c.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Counts how often its object was shown: a window that opens and closes within one call still counts.</summary>
internal sealed class OpenProbe : Component
{
    public int opened;
    protected override void OnEnable() => opened++;
}

/// <summary>
/// A bare world with the game-services wrapper on its persistent object and a small menu canvas carrying only
/// what game services touch: the loading overlay, the two error windows and the sign-in and sign-out buttons.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    /// <summary>
    /// A fresh name for each instance keeps one test's saved data from reaching another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ledge-gps-" + Guid.NewGuid().ToString("N"));

    public ServicesWorld(bool withClient = true)
    {
        World = new World(new WorldOptions { DataDirectory = _dir, ConfigDirectory = Path.Combine(_dir, "config") });
        if (withClient) World.AddService<IGameServicesClient>(Client);
        var holder = World.CreateObject("GooglePlayServices");
        holder.tag = Tags.GooglePlayServices;
        World.DontDestroyOnLoad(holder);
        Gps = holder.AddComponent<GooglePlayServices>();
        NewMenu();
    }

    public World World { get; }
    public ScriptedServicesClient Client { get; } = new();
    public GooglePlayServices Gps { get; }
    public UIMenu Menu => _menu!;
    private UIMenu? _menu;

    public Window Loading => Menu.LoadingWindow!;
    public bool ConnectShown => Menu.gpsButtonConnect!.activeSelf;
    public bool DisconnectShown => Menu.gpsButtonDisconnect!.activeSelf;

    /// <summary>A fresh menu canvas, as a new visit of the menu scene makes; the old one is destroyed.</summary>
    public UIMenu NewMenu(bool loaded = false, bool child = false)
    {
        if (_menu is not null) World.Destroy(_menu.gameObject);
        var canvas = World.CreateObject("Canvas");
        canvas.tag = Tags.GameCanvas;
        var ui = canvas.AddComponent<UIMenu>();
        ui.gps = Gps;
        ui.LoadingWindow = MakeWindow(canvas, "LoadingWindow");
        ui.GPSConnectionError = MakeWindow(canvas, "GPSConnectionError");
        ui.GPSReportRecordTimeError = MakeWindow(canvas, "GPSReportRecordTimeError");
        ui.gpsButtonConnect = World.CreateObject("GPSConnect", canvas.transform);
        ui.gpsButtonDisconnect = World.CreateObject("GPSDisconnect", canvas.transform);
        // The canvas starts with the signed-out look: sign-in shown, sign-out hidden. Tests that
        // need another start set the buttons themselves.
        ui.gpsButtonDisconnect.SetActive(false);
        SetMenuState(ui, loaded, child);
        _menu = ui;
        return ui;
    }

    /// <summary>Puts the menu in a state its own loading would reach: loaded, and the age rule's outcome.</summary>
    public static void SetMenuState(UIMenu ui, bool loaded, bool child)
    {
        // Reflection writes these two properties directly, so a test need not go through the
        // menu's own loading. The nameof keeps the lookup valid when a property is renamed.
        typeof(UIMenu).GetProperty(nameof(UIMenu.active))!.SetValue(ui, loaded);
        typeof(UIMenu).GetProperty(nameof(UIMenu.child))!.SetValue(ui, child);
    }

    /// <summary>
    /// Signs in and wipes the call log, so later checks see only what came after. It needs the
    /// scripted client with SignInAnswer left true. A full run recorded beforehand is reported
    /// during this sign-in, and that call is wiped too.
    /// </summary>
    public void SignIn()
    {
        Gps.ConnectingGPS();
        Step();
        Assert.True(Gps.active);
        Client.Calls.Clear();
    }

    /// <summary>
    /// Adds a save holding the given level times. It does not create a full-run record, which has
    /// to be offered to Speedruns separately.
    /// </summary>
    public Save AddSave(params float[] times)
    {
        var obj = World.CreateObject("SaveManager");
        obj.tag = Tags.Save;
        var save = obj.AddComponent<Save>();
        save.lvlSpeedrunTime1 = times;
        return save;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }

    /// <summary>
    /// Works only for windows built by MakeWindow, since those carry the probe. Sign-in opens the
    /// loading overlay as well, so tests compare against a count taken beforehand.
    /// </summary>
    public static int Opened(Window w) => w.GetComponent<OpenProbe>()!.opened;

    private Window MakeWindow(GameObject canvas, string name)
    {
        var obj = World.CreateObject(name, canvas.transform);
        // The object is switched off before the probe is added, so creating the window does not
        // count as an opening and the count starts at zero.
        obj.SetActive(false);
        obj.AddComponent<OpenProbe>();
        return obj.AddComponent<Window>();
    }

    public void Dispose()
    {
        // Pending background writes must finish first, or one could hit the directory while it is
        // being deleted. A directory that still cannot be removed is left behind without failing
        // the test.
        BackgroundFiles.Flush();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public class SignInTests
{
    [Fact]
    public void A_first_visit_sign_in_keeps_the_loading_overlay_up_until_the_answer_then_shows_sign_out()
    {
        using var w = new ServicesWorld();
        w.Gps.ConnectingGPS();

        Assert.True(w.Loading.isOpen);
        // The request has gone out but its answer waits for the next step, so the wrapper is not
        // active yet although the overlay is already up.
        Assert.False(w.Gps.active);
        Assert.Equal(["SetDebugLog False", "Activate", "Authenticate"], w.Client.Calls);

        w.Step();
        Assert.True(w.Gps.active);
        Assert.False(w.ConnectShown);
        Assert.True(w.DisconnectShown);
        Assert.False(w.Menu.GPSConnectionError!.isOpen);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_failed_sign_in_opens_the_connection_error_and_offers_sign_in_only_to_an_adult(bool child, bool connectShown)
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true, child: child);
        // Hidden by hand, so that a visible button afterwards can only come from the failure
        // handling. For a child it has to stay hidden.
        w.Menu.gpsButtonConnect!.SetActive(false);
        w.Client.SignInAnswer = false;

        w.Menu.GPSButtonRetry("Connection");
        Assert.True(w.Loading.isOpen);
        w.Step();

        Assert.False(w.Gps.active);
        Assert.True(w.Menu.GPSConnectionError!.isOpen);
        Assert.Equal(connectShown, w.ConnectShown);
        Assert.False(w.DisconnectShown);
        Assert.False(w.Loading.isOpen);
    }

    [Fact]
    public void Without_a_client_sign_in_fails_on_the_next_frame()
    {
        using var w = new ServicesWorld(withClient: false);
        w.NewMenu(loaded: true);
        w.Gps.ConnectingGPS();
        // Even with nobody to ask, the failure must not arrive inside the call itself; the error
        // window opens only once frames have run.
        Assert.False(w.Menu.GPSConnectionError!.isOpen);

        w.Step(2);
        Assert.False(w.Gps.active);
        Assert.True(w.Menu.GPSConnectionError.isOpen);
        Assert.False(w.Loading.isOpen);
    }

    [Fact]
    public void Retrying_sign_in_while_signed_in_and_loaded_opens_and_closes_the_overlay_at_once()
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        w.SignIn();
        int before = ServicesWorld.Opened(w.Loading);

        w.Menu.GPSButtonRetry("Connection");

        // The overlay is closed again when the call returns, so isOpen alone would miss it; only
        // the probe's count shows that it opened. The empty call log shows that the client was not
        // asked again.
        Assert.Equal(before + 1, ServicesWorld.Opened(w.Loading));
        Assert.False(w.Loading.isOpen);
        Assert.Empty(w.Client.Calls);
    }

    [Fact]
    public void Signing_out_on_a_later_menu_visit_acts_on_the_menu_now_showing()
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        w.SignIn();
        var first = w.Menu;
        w.NewMenu(loaded: true);
        // A new canvas starts with the signed-out look, so the signed-in look is set by hand.
        // Signing out must then flip both buttons on this canvas, not on the first one.
        w.Menu.gpsButtonConnect!.SetActive(false);
        w.Menu.gpsButtonDisconnect!.SetActive(true);
        w.Step();
        Assert.True(first.IsDestroyed);

        w.Menu.GPSButtonRetry("Disconnect");

        // The wrapper outlives the menu scene, so it has to refer to the new menu here; a
        // reference to the destroyed canvas would leave the visible buttons unchanged.
        Assert.Same(w.Menu, w.Gps.ui);
        Assert.False(w.Gps.active);
        Assert.True(w.ConnectShown);
        Assert.False(w.DisconnectShown);
        Assert.Equal(["SignOut"], w.Client.Calls);
    }

    [Theory]
    [InlineData("Disconnect")]
    [InlineData("ReportRecordTimeBoard")]
    [InlineData("connection")]
    [InlineData("")]
    public void A_retry_that_does_not_apply_while_signed_out_does_nothing(string funName)
    {
        // Retry names are matched by case, so "connection" is not "Connection". Signing out and
        // reporting a time both need a signed-in wrapper, and neither starts a sign-in by itself.
        using var w = new ServicesWorld();
        w.AddSave(0f, 10f, 20f);
        w.Menu.GPSButtonRetry(funName);
        w.Step(2);

        Assert.Empty(w.Client.Calls);
        Assert.Equal(0, ServicesWorld.Opened(w.Loading));
        Assert.False(w.Menu.GPSConnectionError!.isOpen);
        Assert.False(w.Menu.GPSReportRecordTimeError!.isOpen);
        Assert.True(w.ConnectShown);
    }

    [Theory]
    [InlineData("Connection", true, false)]
    [InlineData("ReportRecordTimeBoard", false, true)]
    [InlineData("Disconnect", false, false)]
    [InlineData("connection", false, false)]
    public void An_error_opens_the_window_it_names_and_an_unknown_one_opens_none(string error, bool connection, bool report)
    {
        using var w = new ServicesWorld();
        // Only "Connection" and "ReportRecordTimeBoard" have a window. "Disconnect" is a valid
        // retry name, yet as an error it opens nothing.
        w.Menu.GPSError(error);
        Assert.Equal(connection, w.Menu.GPSConnectionError!.isOpen);
        Assert.Equal(report, w.Menu.GPSReportRecordTimeError!.isOpen);
    }

    [Fact]
    public void Opening_the_record_board_signed_out_signs_in_and_shows_the_board_only_when_asked_again()
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        // Signed out, this request turns into a sign-in. The wish to see the board is not
        // remembered, so the answer opens no board and the player has to ask again.
        w.Menu.GPSButtonRetry("OpenRecordTimeBoard");
        w.Step();
        Assert.True(w.Gps.active);
        Assert.DoesNotContain("ShowLeaderboard", w.Client.Calls);

        w.Menu.GPSButtonRetry("OpenRecordTimeBoard");
        Assert.Equal("ShowLeaderboard", w.Client.Calls[^1]);
    }
}

public class AchievementTests
{
    [Fact]
    public void Completing_an_achievement_signed_out_neither_reports_nor_signs_in()
    {
        using var w = new ServicesWorld();
        var achievement = w.World.CreateObject("Trophy").AddComponent<Achievement>();
        // The component finds the wrapper by itself as soon as it is added; the test assigns
        // nothing.
        Assert.Same(w.Gps, achievement.gps);

        achievement.Complete(GPS.achievement_deceived);
        w.Step(2);

        Assert.Empty(w.Client.Calls);
        Assert.False(w.Loading.isOpen);
    }

    [Fact]
    public void The_wrapper_asked_to_complete_an_achievement_signed_out_signs_in_and_reports_nothing()
    {
        using var w = new ServicesWorld();
        // Called directly, the wrapper starts a sign-in, unlike Achievement.Complete, which does
        // nothing while signed out. The achievement is not kept for later, so it is not reported
        // once the sign-in succeeds.
        w.Gps.CompleteAchievement(GPS.achievement_deceived);
        w.Step(2);

        Assert.True(w.Gps.active);
        Assert.Contains("Authenticate", w.Client.Calls);
        Assert.False(w.Client.Called("ReportProgress"));
    }

    [Fact]
    public void Completing_an_achievement_signed_in_reports_it_in_full()
    {
        using var w = new ServicesWorld();
        w.SignIn();
        var achievement = w.World.CreateObject("Trophy").AddComponent<Achievement>();
        achievement.Complete(GPS.achievement_deceived);
        w.Step();

        Assert.Equal([$"ReportProgress {GPS.achievement_deceived} 100"], w.Client.Calls);
    }
}

public class RecordTimeReportTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_all_levels_time_is_the_best_full_runs_total_reported_in_hundredths_and_the_overlay_closes_on_the_answer(bool accepted, bool errorShown)
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        w.SignIn();
        // Level bests summing to something else do not count: the board takes the full run's total.
        w.AddSave(0f, 10.5f, 20.25f, 30.01f);
        // The total is in seconds and the board takes whole hundredths, so 60.76 must arrive as
        // 6076.
        w.World.GetService<Speedruns>().Records.Offer(GameStats.Difficulty.Easy, new FullRunRecord(60.76, [0, 10.5, 20.25, 30.01], ""));
        w.Client.ReportAnswer = accepted;

        w.Menu.GPSButtonRetry("ReportRecordTimeBoard");
        Assert.Equal([$"ReportScore 6076 {GPS.leaderboard_the_shortest_time_to_complete_all_levels}"], w.Client.Calls);
        Assert.True(w.Loading.isOpen);

        w.Step();
        // The overlay closes whether the report was accepted or refused; only the error window
        // depends on the answer.
        Assert.False(w.Loading.isOpen);
        Assert.Equal(errorShown, w.Menu.GPSReportRecordTimeError!.isOpen);
    }

    [Theory]
    [InlineData(new[] { 0f, 10f, 0f })]
    [InlineData(new[] { 0f, 10f, 20f })]
    public void Nothing_is_reported_before_a_full_run_has_been_finished(float[] times)
    {
        // The first case has a level without a time. In the second, the levels after the leading
        // zero have times, but no full run was offered to the records, so there is still nothing
        // to report.
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        w.SignIn();
        w.AddSave(times);
        int before = ServicesWorld.Opened(w.Loading);

        w.Menu.GPSButtonRetry("ReportRecordTimeBoard");
        w.Step();

        Assert.Empty(w.Client.Calls);
        Assert.Equal(before, ServicesWorld.Opened(w.Loading));
        Assert.False(w.Loading.isOpen);
    }
}

public class LocalGameServicesTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so the directory is
    /// fresh per test. Worlds made within one test share it, which lets a second client read what
    /// the first one stored.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ledge-local-gps-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessInput _input = new();

    private World NewWorld() => new(new WorldOptions { DataDirectory = _dir, ConfigDirectory = Path.Combine(_dir, "config"), Input = _input });

    /// <summary>
    /// Registering the client as a service lets the world's steps deliver its answers. A test that
    /// only reads the stored profile can construct the client without this.
    /// </summary>
    private static LocalGameServices Register(World world)
    {
        var client = new LocalGameServices(world);
        world.AddService<IGameServicesClient>(client);
        return client;
    }

    public void Dispose()
    {
        BackgroundFiles.Flush();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Answers_come_once_on_the_next_frame_and_an_answer_that_asks_again_waits_a_frame_more()
    {
        var world = NewWorld();
        var client = Register(world);
        var log = new List<string>();
        client.Authenticate(ok =>
        {
            log.Add("signed in " + ok);
            // Asked from inside the first answer, so this one comes a step later. The third step
            // shows that neither answer is repeated.
            client.ReportScore(500, "board", ok2 => log.Add("score " + ok2));
        });
        Assert.Empty(log);

        world.Step(0.016f);
        Assert.Equal(["signed in True"], log);
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(["signed in True", "score True"], log);
    }

    [Fact]
    public void The_profile_keeps_the_best_time_and_full_progress_across_runs()
    {
        var first = Register(NewWorld());
        // No step follows, so the reports below are accepted before the sign-in answer is
        // delivered: the client counts as signed in from this call on.
        first.Authenticate(_ => { });
        first.ReportScore(6100, "board", _ => { });
        // Lower is better: 5900 replaces 6100, and the later 7000 leaves it alone.
        first.ReportScore(5900, "board", _ => { });
        first.ReportScore(7000, "board", _ => { });
        first.ReportProgress(GPS.achievement_deceived, 100.0, _ => { });

        var second = new LocalGameServices(NewWorld());
        Assert.Equal(5900, second.BestScoreOf("board"));
        Assert.Null(second.BestScoreOf("other"));
        Assert.Equal(100.0, second.ProgressOf(GPS.achievement_deceived));
    }

    [Fact]
    public void Reports_while_signed_out_are_refused_and_not_stored()
    {
        var world = NewWorld();
        var client = Register(world);
        // Nullable, so that a missing answer fails the check below instead of passing as a
        // refusal.
        bool? answer = null;
        client.ReportScore(100, "board", ok => answer = ok);
        world.Step(0.016f);
        Assert.False(answer);
        Assert.False(File.Exists(client.FilePath));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"achievements\":{},\"leaderboards\":{\"board\":-5}}")]
    [InlineData("{\"version\":1,\"achievements\":{\"a\":\"full\"},\"leaderboards\":{}}")]
    public void An_unreadable_profile_is_moved_aside_and_the_client_starts_empty(string content)
    {
        // The cases range from text that is not JSON to valid JSON with missing members, a
        // negative score or a text where progress should be a number. One bad value rejects the
        // whole profile.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, LocalGameServices.FileName), content);

        var client = new LocalGameServices(NewWorld());

        Assert.False(File.Exists(client.FilePath));
        // The rejected file is kept under a new name rather than deleted, so its content can still
        // be recovered.
        Assert.Single(Directory.GetFiles(_dir, LocalGameServices.FileName + ".unreadable-*"));
        Assert.Null(client.BestScoreOf("board"));
    }

    [Theory]
    [InlineData(0L, "0:00.00")]
    [InlineData(6076L, "1:00.76")]
    [InlineData(5999L, "0:59.99")]
    [InlineData(612345L, "102:03.45")]
    public void Board_times_show_as_minutes_seconds_and_hundredths(long hundredths, string shown) =>
        Assert.Equal(shown, LocalGameServices.FormatTime(hundredths));

    [Fact]
    public void The_board_screen_is_framed_with_the_menus_sliced_panel()
    {
        var world = new World(new WorldOptions { DataDirectory = _dir, ConfigDirectory = Path.Combine(_dir, "config"), Input = _input, Content = GameFixture.Real });
        var client = Register(world);
        client.Authenticate(_ => { });
        world.Step(0.016f);
        client.ShowLeaderboard();
        var list = new DrawList();
        client.DrawScreen(list);
        // The panel's top-left corner: its 6 art pixels of border at the menu's scale of 6.
        Assert.Contains(list.Screen, c => c.Size == new System.Numerics.Vector2(36, 36) && c.Center == new System.Numerics.Vector2(360 + 18, 320 + 18));
    }

    [Fact]
    public void The_board_screen_waits_for_the_opening_press_to_end_and_closes_on_the_next_one()
    {
        var world = NewWorld();
        var client = Register(world);
        client.Authenticate(_ => { });
        client.ReportScore(6076, GPS.leaderboard_the_shortest_time_to_complete_all_levels, _ => { });
        // The pointer is already down when the board opens, as if this press had opened it. The
        // board must stay up while it is held and on the frame it is let go; only a new press
        // closes it.
        _input.SetPointer(new PointerState(0, new System.Numerics.Vector2(100, 100), true));
        client.ShowLeaderboard();

        var list = new DrawList();
        client.DrawScreen(list);
        Assert.NotEmpty(list.Screen);

        world.Step(0.016f);
        Assert.True(client.ShowingLeaderboard);
        _input.ClearPointers();
        world.Step(0.016f);
        Assert.True(client.ShowingLeaderboard);
        _input.SetButton(GamepadButton.South, true);
        _input.GamepadConnected = true;
        world.Step(0.016f);
        Assert.False(client.ShowingLeaderboard);
        list.Clear();
        client.DrawScreen(list);
        Assert.Empty(list.Screen);

        // The closing press never reaches the menu under the screen: its widgets wait until it is let go.
        var ui = world.GetService<UiSystem>();
        Assert.True(ui.inputBlocked);
        world.Step(0.016f);
        Assert.True(ui.inputBlocked);
        _input.SetButton(GamepadButton.South, false);
        world.Step(0.016f);
        Assert.False(ui.inputBlocked);
    }

    [Theory]
    [InlineData("Russian", "Все уровни")]
    [InlineData("English", "All levels: shortest time")] // a text the table lacks falls back to English
    public void The_board_screen_speaks_the_games_language(string language, string title)
    {
        var world = NewWorld();
        world.Localization.Set("Russian", "Board.AllLevels", "Все уровни");
        world.Localization.CurrentLanguage = language;
        var client = Register(world);
        client.Authenticate(_ => { });
        client.ShowLeaderboard();
        Assert.Equal(title, client.BoardTitle);
    }

    [Fact]
    public void The_game_host_runs_with_the_local_profile_unless_given_a_client()
    {
        using var game = new GameFixture();
        Assert.IsType<LocalGameServices>(game.World.TryGetService<IGameServicesClient>());

        var scripted = new ScriptedServicesClient();
        var host = new GameHost(new GameHostOptions
        {
            ContentRoot = ContentPaths.Root,
            DataDirectory = _dir,
            ConfigDirectory = Path.Combine(_dir, "config"),
            GameServices = scripted,
        }, GameFixture.Real);
        Assert.Same(scripted, host.World.TryGetService<IGameServicesClient>());
    }
}

public class AllLevelsReportTests
{
    /// <summary>
    /// Builds the exact log entry that ScriptedServicesClient writes for a score on the all-levels
    /// board.
    /// </summary>
    private static string Report(long hundredths) => $"ReportScore {hundredths} {GPS.leaderboard_the_shortest_time_to_complete_all_levels}";

    /// <summary>
    /// Offers a full run on Easy whose level times add up to the total: 10.5 + 20.25 is 30.75, so
    /// for 60.76 the last level gets 30.01. The records keep the better run, so a slower offer
    /// changes nothing.
    /// </summary>
    private static void BestFullRun(ServicesWorld w, double total) =>
        w.World.GetService<Speedruns>().Records.Offer(GameStats.Difficulty.Easy, new FullRunRecord(total, [0, 10.5, 20.25, total - 30.75], ""));

    [Fact]
    public void The_all_levels_time_goes_to_the_board_at_sign_in_without_any_step_of_the_player()
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        w.AddSave(0f, 10.5f, 20.25f, 30.01f);
        BestFullRun(w, 60.76);
        int overlays = ServicesWorld.Opened(w.Loading);

        w.Gps.ConnectingGPS();
        w.Step();

        Assert.True(w.Gps.active);
        Assert.Contains(Report(6076), w.Client.Calls);
        // The report goes out quietly; an overlay for it would raise the count by two.
        Assert.Equal(overlays + 1, ServicesWorld.Opened(w.Loading)); // the sign-in's own overlay only
        w.Step();
        Assert.False(w.Loading.isOpen);
    }

    [Theory]
    [InlineData(60.76, false)] // the same total
    [InlineData(65.0, false)]  // worse: the records keep the better run
    [InlineData(59.76, true)]  // better
    public void A_later_total_goes_only_when_it_improves(double later, bool sent)
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        w.AddSave(0f, 10.5f, 20.25f, 30.01f);
        BestFullRun(w, 60.76);
        // This sign-in has already sent 6076, which is the value a later total has to beat.
        // Offering 59.76 therefore sends 5976, while an equal or slower run sends nothing.
        w.SignIn();
        w.Client.Calls.Clear();

        BestFullRun(w, later);
        w.Gps.SendAllLevelsTime();

        Assert.Equal(sent ? [Report(5976)] : [], w.Client.Calls);
    }

    [Fact]
    public void Nothing_goes_while_signed_out_or_before_a_full_run_has_a_time()
    {
        using var w = new ServicesWorld();
        w.NewMenu(loaded: true);
        w.AddSave(0f, 10.5f, 20.25f, 30.01f);
        w.Gps.SendAllLevelsTime();
        w.SignIn();
        // Signed in now, but the save holds only level times and no full run was offered, so there
        // is no total to send.
        w.Gps.SendAllLevelsTime();
        Assert.Empty(w.Client.Calls);
    }
}
