using System.Globalization;
using System.Numerics;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// The main menu's controller, on the menu canvas tagged "GameCanvas". On creation it fixes the language and fills
/// the age window's date lists; on start it re-uses the stored birth date or shows the privacy window; loading finds
/// the persistent objects, builds the level list and shows the skin. Leaving the menu always goes through
/// <see cref="GoToLvl"/>, which blacks the screen out first. The level list lives in UIMenu.Levels.cs, the skin
/// chooser in UIMenu.Skins.cs.
/// </summary>
public sealed partial class UIMenu : Component
{
    public bool active { get; private set; }
    public bool internet { get; private set; }
    public int medalsCount;
    public bool child { get; private set; }
    public Text? versionText;
    public Template? lvlTemplate;
    public Transform? lvlSpawnPos;
    public Button? backLvlButton;
    public UiRect? lvlsWindowContent;
    public Animator? blackoutAnim;
    public Button? backButton;
    public Button? playButton;
    public Button? difficultyButton;
    public Window? hardcoreWindow;
    public Button? backButtonInHardcore;
    public GameStats? gameStats;
    public Save? save;
    public UIControls? input;
    public MusicManager? music;
    public Scene? scene { get; private set; }
    public GooglePlayServices? gps;
    public StartGame? startGame;
    public Skins? skins;
    public GameObject[] playersPrev = Array.Empty<GameObject>();
    public GameObject[] playersPrev2 = Array.Empty<GameObject>();
    public Text? skinNameText;
    public Text? skinPriceText;
    public Text? medalsCountText;
    public GameObject? skinPriceMedalImage;
    public GameObject? skinPriceBackPriceError;
    public Button? skinBackButton;
    public bool lvlsWindow;
    public int changeDifficultyId;
    public int lvls;
    public Color medalColor = new(1f, 0.8f, 0f, 1f);
    public Color medalColorStandart = new(0.5f, 0.5f, 0.5f, 1f);
    public GameObject? gpsButtonConnect;
    public GameObject? gpsButtonDisconnect;
    /// <summary>The leaderboard key: hidden for a child, since it would sign in.</summary>
    public GameObject? leaderboardButton;
    public Button? shopButton;
    public Button? recordButton;
    public Text? yourRecordTime;
    public Slider? musicVolume;
    public Window? GPSConnectionError;
    public Window? GPSReportRecordTimeError;
    public Window? LoadingWindow;
    public Window? InternetConnectionError;
    public Window? privacyPolicyWindow;
    public Window? childTestWindow;
    public Text? childErrorText;
    public Dropdown? childMonth;
    public Dropdown? childDay;
    public Dropdown? childYear;

    public const string VersionKey = "Version";
    public const string LanguageKey = "Language";
    public const string BirthTimeKey = "SelectBirthTime";

    /// <summary>How "SelectBirthTime" is written and read: the same text whatever the device's regional settings.</summary>
    public const string BirthTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Reference pixels the level window's content moves per second at a full scroll.</summary>
    private const float ScrollSpeed = 1500f;

    /// <summary>The keys of the month names, January first (the content check asks the table for each).</summary>
    internal static readonly string[] MonthKeys =
        { "Month.0", "Month.1", "Month.2", "Month.3", "Month.4", "Month.5", "Month.6", "Month.7", "Month.8", "Month.9", "Month.10", "Month.11" };

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake()
    {
        _log = World.Logger(nameof(UIMenu));
        input = new UIControls(World.Input);
        var prefs = World.Preferences;
        var device = World.Device;
        bool changed = false;
        string version = device.ApplicationVersion;
        if (!prefs.HasKey(VersionKey) || prefs.GetString(VersionKey) != version)
        {
            prefs.SetString(VersionKey, version);
            changed = true;
        }
        if (prefs.HasKey(LanguageKey))
            World.Localization.CurrentLanguage = prefs.GetString(LanguageKey);
        else
        {
            World.Localization.CurrentLanguage = device.SystemLanguage == "Russian" ? "Russian" : "English";
            prefs.SetString(LanguageKey, World.Localization.CurrentLanguage);
            changed = true;
        }
        // Nothing else writes the preferences on the way out, so a first start keeps its choices only if they go now.
        if (changed) prefs.Save();
        FillMonths();
        FillYears(device.Now.Year);
        internet = device.NetworkReachable;
    }

    protected override void OnEnable() => input?.Enable();

    protected override void OnDisable() => input?.Disable();

    protected override void OnDestroy() => input?.Dispose();

    protected override void Start()
    {
        // The key shows behind the age window before the menu loads: it names the saved difficulty from the start.
        var saved = FindWithTag(Tags.Save)?.GetComponent<Save>();
        ShowDifficultyName(saved is null ? 0 : SavedDifficulty(saved));
        var prefs = World.Preferences;
        if (prefs.HasKey(BirthTimeKey))
        {
            string stored = prefs.GetString(BirthTimeKey);
            if (TryReadBirthTime(stored, out var birthTime))
            {
                StartGame(birthTime);
                return;
            }
            _log.LogWarning("The stored birth date \"{Text}\" cannot be read; asking again.", stored);
        }
        privacyPolicyWindow?.Open();
    }

    /// <summary>The level window's content follows the "Scroll" action while the window is open on a loaded menu.</summary>
    protected override void Update()
    {
        if (active) FollowWatchChoice();
        if (!lvlsWindow || !active || lvlsWindowContent is null || input is null) return;
        float v = input.UI.Scroll.ReadValue();
        lvlsWindowContent.position += new Vector2(v * Time.deltaTime * ScrollSpeed, 0f);
    }

    // ---- age gate ------------------------------------------------------------------------------

    /// <summary>
    /// Confirms the age window: the chosen day, month and year become the stored birth date. A date that does not
    /// exist, or an option that is not a number, is refused and changes nothing.
    /// </summary>
    [Bindable]
    public void ChildTestButton()
    {
        if (childYear is null || childMonth is null || childDay is null) return;
        if (!TryOptionNumber(childYear, out int year) || !TryOptionNumber(childDay, out int day)) return;
        int month = childMonth.value + 1;
        if (year < 1 || year > 9999 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return;
        var birthTime = new DateTime(year, month, day);
        World.Preferences.SetString(BirthTimeKey, birthTime.ToString(BirthTimeFormat, CultureInfo.InvariantCulture));
        World.Preferences.Save();
        childErrorText?.Clear();
        childTestWindow?.Close();
        if (active)
        {
            // A loaded menu starts over, so the new date decides everything from the start.
            LoadingWindow?.Open();
            StartRoutine(GoToLvl(0));
        }
        else StartGame(birthTime);
    }

    /// <summary>
    /// Applies the age rule to <paramref name="birthTime"/> (at most 16 × 365 whole days ago makes a child), then signs
    /// an adult in on the first menu visit of a run when a network is reachable, or loads the menu at once.
    /// </summary>
    public void StartGame(DateTime birthTime)
    {
        int days = (World.Device.Now - birthTime).Days;
        _log.LogInformation("{Days}", days);
        if ((float)days / 365f > 16f) child = false;
        else
        {
            child = true;
            recordButton?.gameObject.SetActive(false);
            yourRecordTime?.gameObject.SetActive(false);
        }
        gps = FindWithTag(Tags.GooglePlayServices)?.GetComponent<GooglePlayServices>();
        scene = FindWithTag(Tags.SceneManager)?.GetComponent<Scene>();
        if (!child && startGame is { newGame: true } && internet && gps is not null) gps.ConnectingGPS();
        else
        {
            LoadingWindow?.Open();
            LoadingGame();
        }
    }

    /// <summary>Reads a stored birth date; false for a text in any other form.</summary>
    public static bool TryReadBirthTime(string text, out DateTime birthTime) =>
        DateTime.TryParseExact(text, BirthTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out birthTime);

    // ---- loading -------------------------------------------------------------------------------

    /// <summary>Loads the menu once (a later call, such as a late sign-in answer, only closes the loading window).</summary>
    public void LoadingGame()
    {
        if (active)
        {
            LoadingWindow?.Close();
            return;
        }
        active = true;
        gameStats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        save = FindWithTag(Tags.Save)?.GetComponent<Save>();
        music = FindWithTag(Tags.Music)?.GetComponent<MusicManager>();
        _targets = FindWithTag(Tags.Map)?.GetComponent<SpeedrunsTime>();
        scene ??= FindWithTag(Tags.SceneManager)?.GetComponent<Scene>();
        gps ??= FindWithTag(Tags.GooglePlayServices)?.GetComponent<GooglePlayServices>();
        if (gameStats is null || save is null || scene is null)
            _log.LogError("The menu is missing its persistent objects (game state, save store or scene navigator); the level list stays empty.");

        if (childTestWindow is { } ageWindow && ageWindow.transform.childCount > 0 &&
            ageWindow.transform.GetChild(0).gameObject.GetComponent<Button>() is { } ageButton)
        {
            // Hidden until now: on the first start there is nothing to close back to.
            ageButton.gameObject.SetActive(true);
            ageButton.enabled = true;
        }
        if (musicVolume is not null && music is not null) musicVolume.value = music.volume;
        changeDifficultyId = save is null ? 0 : SavedDifficulty(save);
        if (!internet)
        {
            // Opened here, where the menu knows there is no network; level data cannot know it.
            InternetConnectionError?.Open();
            _offInternetError.Start();
        }

        versionText?.SetChars(World.Device.ApplicationVersion);
        lvls = (scene?.scenes ?? World.SceneCount) - 1;
        BuildLevelList();

        if (child)
        {
            gpsButtonConnect?.SetActive(false);
            leaderboardButton?.SetActive(false);
        }
        if (gps is { active: true })
        {
            gpsButtonConnect?.SetActive(false);
            gpsButtonDisconnect?.SetActive(true);
        }
        else gpsButtonDisconnect?.SetActive(false);

        playButton?.OnClick.AddListener(FocusFirstLevel, this);

        if (gameStats is not null)
        {
            gameStats.ChangeDifficulty(changeDifficultyId);
            skins?.SetSettings(gameStats);
        }
        ChangeDifficulty2(false);

        recordButton?.gameObject.SetActive(false);
        yourRecordTime?.gameObject.SetActive(false);
        LoadingWindow?.Close();
    }

    /// <summary>Opens (true) or closes (false) the busy overlay.</summary>
    [Bindable]
    public void Loading(bool active)
    {
        if (active) LoadingWindow?.Open();
        else LoadingWindow?.Close();
    }

    // ---- settings ------------------------------------------------------------------------------

    /// <summary>Switches the language ("Russian" or "English"), stores it and redraws every localised part of the menu.</summary>
    [Bindable]
    public void SetLocalization(string localization)
    {
        World.Localization.CurrentLanguage = localization;
        World.Preferences.SetString(LanguageKey, localization);
        World.Preferences.Save();
        ChangeDifficulty2(false);
        ViewSkin();
        FillMonths();
        SpeedrunSettings();
    }

    /// <summary>false: the slider's value becomes the music volume; true: the volume is stored.</summary>
    [Bindable]
    public void MusicVolume(bool save)
    {
        if (music is null) return;
        if (save) music.SaveVolume();
        else if (musicVolume is not null) music.SetVolume(musicVolume.value);
    }

    /// <summary>Opens the full settings screen (volumes, display, comfort, assists) over the menu.</summary>
    [Bindable]
    public void OpenSettingsScreen() => OptionsScreen.Of(World).OpenSettings();

    /// <summary>Opens the controls screen over the menu.</summary>
    [Bindable]
    public void OpenControlsScreen() => OptionsScreen.Of(World).OpenControls();

    [Bindable]
    public void Exit() => World.Device.Quit();

    /// <summary>Erases the save and reloads the menu; ignored while the menu is not loaded or already leaving.</summary>
    [Bindable]
    public void ResetProgress()
    {
        if (!active) return;
        save?.ResetData();
        active = false;
        StartRoutine(GoToLvl(0));
    }

    [Bindable]
    public void OpenURL(string url) => World.Device.OpenUrl(url);

    /// <summary>The level window reports its opening (true) and closing (false); it scrolls only while open.</summary>
    [Bindable]
    public void LvlsWindow(bool active) => lvlsWindow = active;

    // ---- leaving -------------------------------------------------------------------------------

    /// <summary>Blacks the screen out, waits 2 s and loads scene <paramref name="id"/> (0 reloads the menu).</summary>
    private IEnumerator<Wait> GoToLvl(int id)
    {
        if (blackoutAnim is not null)
        {
            blackoutAnim.SetFloat("Time", 8f);
            blackoutAnim.SetTrigger("Close");
        }
        yield return Wait.Seconds(2f);
        scene ??= FindWithTag(Tags.SceneManager)?.GetComponent<Scene>();
        if (scene is not null) scene.GoTo(id);
        else _log.LogError("No scene navigator to leave the menu for scene {Id}.", id);
    }

    private readonly RoutinePool _offInternetError;

    public UIMenu() => _offInternetError = new RoutinePool(this, OffInternetConnectionErrorWindow);

    private bool OffInternetConnectionErrorWindow(int step, out Wait wait)
    {
        wait = Wait.Seconds(4f);
        if (step == 0) return true;
        InternetConnectionError?.Close();
        return false;
    }

    // ---- helpers -------------------------------------------------------------------------------

    private void FillMonths()
    {
        if (childMonth is null) return;
        var months = new List<string>(MonthKeys.Length);
        foreach (var key in MonthKeys) months.Add(World.Localization.Get(key));
        childMonth.ClearOptions();
        childMonth.AddOptions(months);
    }

    private void FillYears(int currentYear)
    {
        if (childYear is null) return;
        var years = new List<string>(100);
        for (int i = 0; i < 100; i++) years.Add((currentYear - i).ToString(CultureInfo.InvariantCulture));
        childYear.ClearOptions();
        childYear.AddOptions(years);
    }

    private static bool TryOptionNumber(Dropdown list, out int number)
    {
        number = 0;
        int i = list.value;
        return (uint)i < (uint)list.options.Count &&
               int.TryParse(list.options[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The save's difficulty; Easy for a value outside the four, which a damaged save could hold.</summary>
    private int SavedDifficulty(Save save)
    {
        int d = (int)save.difficulty;
        if ((uint)d < (uint)DifficultyKeys.Length) return d;
        _log.LogWarning("The save holds difficulty {Value}, which is none of the four; showing Easy.", d);
        return 0;
    }
}
