namespace Stickmen.Game;

/// <summary>
/// Full-screen advertisements between battles: initialises the mediation service once per run,
/// keeps an interstitial loaded and shows one after every fourth finished formation battle. Its
/// object is switched on only once the player has accepted the start policy.
/// </summary>
public class InterstitialIntegration : Behaviour
{
    /// <summary>No advertising is started in a scene entered above this level before any initialisation.</summary>
    public const int MaxLevelToInitialise = 90;
    public const int BattlesPerInterstitial = 4;
    /// <summary>A draw at or below this picks account set B.</summary>
    public const float AccountBChance = 0.3f;

    /// <summary>Set when a formation battle ends (victory or defeat); consumed by the next start of this component.</summary>
    public static bool AllowShowInterstitial;
    public static bool ShowingInterstitial;
    static bool _inited;
    static int _adCounter;

    // The chosen set's identifiers, kept as the networks would want them; nothing reads them here.
    public static string InterstitialAppId { get; private set; } = "";
    public static string InterstitialSignature { get; private set; } = "";
    public static string UnitId { get; private set; } = "";
    public static string GameId { get; private set; } = "";
    public static string NetworkKey { get; private set; } = "";
    public static string AccountLabel { get; private set; } = "";

    /// <summary>The two account sets, from configuration.</summary>
    public AdsAccount _accountA = new();
    public AdsAccount _accountB = new();
    /// <summary>Before the choice it holds set A's key.</summary>
    public string _appKey = "";

    public static int AdCounter => _adCounter;
    public static bool Inited => _inited;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(_appKey)) _appKey = _accountA.appKey;
    }

    protected override void OnEnable() => Ads.Mediation.InitializationCompleted += OnInitializationCompleted;
    protected override void OnDisable() => Ads.Mediation.InitializationCompleted -= OnInitializationCompleted;

    static void OnInitializationCompleted() => Debug.Log("ADS initialisation completed");

    protected override void Start()
    {
        if (Application.isEditor) return;
        var ads = Ads.Mediation;
        if (!_inited)
        {
            if (GameModel.Level > MaxLevelToInitialise) return;
            var set = Random.Range(0f, 1f) <= AccountBChance ? _accountB : _accountA;
            InterstitialAppId = set.interstitialAppId;
            InterstitialSignature = set.interstitialSignature;
            UnitId = set.unitId;
            GameId = set.gameId;
            NetworkKey = set.networkKey;
            AccountLabel = set.label;
            _appKey = set.appKey;
            Debug.Log("ADS init with account " + set.label);
            ads.ValidateIntegration();
            ads.SetConsent(true);
            ads.Init(_appKey);
            _inited = true;
            Debug.Log("ADS init done");
        }
        if (!ads.IsInterstitialReady())
        {
            ads.SetConsent(true);
            ads.LoadInterstitial();
        }
        Debug.Log("ADS ReturnedFromGame = " + (AllowShowInterstitial ? "True" : "False"));
        if (AllowShowInterstitial)
        {
            ShowInterstial();
            AllowShowInterstitial = false;
        }
    }

    public static void ShowInterstial()
    {
        if (Application.isEditor) return;
        _adCounter++;
        if (_adCounter >= BattlesPerInterstitial)
        {
            _adCounter = 0;
            AllowShowInterstitial = false;
            ShowingInterstitial = true;
            // Not ready: nothing is shown this time and the count starts again.
            if (Ads.Mediation.IsInterstitialReady()) Ads.Mediation.ShowInterstitial();
        }
        else
        {
            Debug.Log("ADS Don't display Interstitial");
            ShowingInterstitial = false;
        }
    }

    public static void ResetForNewProcess()
    {
        AllowShowInterstitial = false;
        ShowingInterstitial = false;
        _inited = false;
        _adCounter = 0;
        InterstitialAppId = InterstitialSignature = UnitId = GameId = NetworkKey = AccountLabel = "";
    }
}
