using Ledge.Engine;

namespace Ledge.Game;

/// <summary>The main menu's controller, on the menu canvas tagged "GameCanvas". // STUB: fields only</summary>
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

    /// <summary>Loads the menu once; closes the loading window. // STUB</summary>
    public void LoadingGame() { }
}
