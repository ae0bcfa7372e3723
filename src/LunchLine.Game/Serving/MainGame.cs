using LunchLine.Game.Foundation;
using LunchLine.Game.Progression;
using LunchLine.Platform.Core;
using LunchLine.Platform.UI;

namespace LunchLine.Game.Serving;

/// <summary>
/// The one controller of the serving game: orders, part choices, judgement and scoring, the hand-over, the game
/// clock with its magic-ladle alert, and the static events every other component of the game follows.
/// </summary>
public sealed partial class MainGame : Component
{
    public enum MainGameState
    {
        start = 0,
        play = 1,
        afterPlay = 2,
        nextWave = 3,
        endgame = 4,
        timeOver = 5,
        magicLadleShow = 6,
        wait = 7,
    }

    public enum Mode
    {
        none = 0,
        stopTime = 1,
        fever = 2,
    }

    /// <summary>The live controller.</summary>
    public static MainGame? I;

    /// <summary>Soup key of the current order.</summary>
    public static int currentSoup;

    /// <summary>Soup key chosen last; -1 = none yet.</summary>
    public static int selectedSoup = -1;

    public static event Action? OnReadyGame;
    public static event Action? OnStartCount;
    public static event Action<int, IReadOnlyDictionary<int, int>>? OnWaveStart;
    public static event Action? OnSetNextMeal;
    public static event Action? OnSoupStartServe;
    public static event Action? OnChecked;
    public static event Action? OnCombo;
    public static event Action<Mode>? OnModeTrigger;
    public static event Action<Mode>? OnStopMode;
    public static event Action? OnStartMagicLadle;
    public static event Action<int, int, Mode>? OnTimeOver;

    /// <summary>Raised when the player closes the result page; not cleared with the controller, its subscribers remove themselves.</summary>
    public static event Action<int, int, Mode>? OnResult;

    // Scene settings.
    public FoodContainer foodContainer = new();
    public Button[] sideBtn = [];
    public Button[] sauceBtn = [];
    public Button[] riceBtn = [];
    public Image[] soupBtnImages = [];
    public Button[] soupButtons = [];
    public Label? currentScoreText;
    public Image? nextSideImage;
    public Image? nextSoupImage;
    public Image? nextRiceImage;
    public Label? modeTimeText;
    public GameObject? feverUI;
    public GameObject? perfectImage;
    public GameObject? missImage;
    public GameObject? okImage;
    public GameObject? failImage;
    public Image? timeBar;
    public Label? timeText;
    public Ladle? ladle;
    public GameObject[] ladlePositions = [];
    public GameObject? ladlePos1;
    public GameObject? ladlePos2;
    public ScoreEffect? scoreEffect;
    public MenuGenerator? menuGenerator;
    public GameEvent readyEvent = new(nameof(readyEvent));
    public GameEvent startGameEvent = new(nameof(startGameEvent));
    public GameEvent onMagicAlert = new(nameof(onMagicAlert));

    // State.
    public float maxTime = 30f;
    public float currentTime;
    public float maxModeTime = 5f;
    public float modeTime;
    public int maxSoup = 3;
    public int currentSide;
    public int currentSauce;
    public int currentRice;
    public int selectedSide = -1;
    public int selectedSauce = -1;
    public int selectedRice = -1;
    public Mode mode = Mode.none;
    public int currentScore;
    public int perfectScore;
    public int correctCount;
    public int currentWave = 1;
    public Routine? ladleAnimation;
    public Routine? servingSoupCo;
    public bool waitForServe;
    public float magicLadleEffectTime = 1.5f;
    public int scoreAdd;
    // Made with room for its cues: the first game's last ten seconds add to it without allocating.
    public readonly HashSet<string> playList = new(4, StringComparer.Ordinal);
    public MainGameState state = MainGameState.start;
    public bool timeCount;

    /// <summary>Soup key to soup picture index for the running game; the carousel keeps the same map object.</summary>
    private readonly Dictionary<int, int> currentSoupSprites = [];

    public IReadOnlyDictionary<int, int> CurrentSoupSprites => currentSoupSprites;

    private Routine? _tablesWait;
    private Routine? _readyCount;

    protected override void OnCreate()
    {
        I = this;
        _waits = new GameWaits(this);
        _onMagicAlert = OnMagicAlert;
        // Started before the controller is first shown, each is done at once: what is left is the routine object
        // its wait runs in from the first tap on, made here rather than in a frame of play.
        _soupServeRoutine = StartRoutine(_waits.SoupServe, null);
        _ladleRoutine = StartRoutine(_waits.Ladle, null);
        _readyCountRoutine = StartRoutine(_waits.ReadyCount, null);
        for (var i = 0; i < sideBtn.Length; i++)
        {
            var index = i;
            sideBtn[i].Clicked += () => OnSideClicked(index);
        }
        for (var i = 0; i < riceBtn.Length; i++)
        {
            var index = i;
            riceBtn[i].Clicked += () => OnRiceClicked(index);
        }
        for (var i = 0; i < sauceBtn.Length; i++)
        {
            var index = i;
            sauceBtn[i].Clicked += () => OnSauceClicked(index);
        }
        missImage?.SetActive(false);
        perfectImage?.SetActive(false);
        okImage?.SetActive(false);
        failImage?.SetActive(false);
    }

    protected override void OnStart()
    {
        ReadyGame();
        GlobalDatas.selectedSoupIndex.OnChange += OnSoupClicked;
        UpgradeUI.OnClickStartGame += StartGame;
    }

    protected override void OnDestroy()
    {
        GlobalDatas.selectedSoupIndex.OnChange -= OnSoupClicked;
        UpgradeUI.OnClickStartGame -= StartGame;
        // Everything but the result event: its subscribers outlive a game scene's components and remove themselves.
        OnReadyGame = null;
        OnStartCount = null;
        OnWaveStart = null;
        OnSetNextMeal = null;
        OnSoupStartServe = null;
        OnChecked = null;
        OnCombo = null;
        OnModeTrigger = null;
        OnStopMode = null;
        OnStartMagicLadle = null;
        OnTimeOver = null;
        if (ReferenceEquals(I, this))
            I = null;
    }

    /// <summary>Brings the scene to the lobby state before a game.</summary>
    public void ReadyGame()
    {
        readyEvent.Raise();
        CharacterController.I?.Restart();
        OnReadyGame?.Invoke();
    }

    /// <summary>Stops a pending soup serve, restarts the queue and the plate, and starts a game again.</summary>
    public void Restart()
    {
        if (servingSoupCo is not null)
            StopRoutine(servingSoupCo);
        servingSoupCo = null;
        CharacterController.I?.Restart();
        PlateSlide.I?.Restart();
        StartGame();
    }
}
