/*
 * Fills the menu's two labels once in Start, then only reacts to Escape and to the button
 * handlers, which load a scene, open the settings or quit. The star totals are summed afresh over
 * the zones of LocationMissionRegistry, whose Init Start calls before reading them.
 */
namespace Stickmen.Game;

/// <summary>
/// The main menu: the formation battle (through the colour choice, which passes straight on once a
/// colour was confirmed), the campaign map, and quit. Shows the formation level and the campaign's stars.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string BattleScene = "ColorSelect";
    public const string CampaignScene = "Map";

    public static MainMenuController? Instance;

    public Text? _textLevel;
    public Text? _textStars;
    public SettingsMenu? _settings;

    protected override void Start()
    {
        Instance = this;
        // The time scale is global, so a value set by an earlier scene would otherwise carry into
        // the menu.
        Time.timeScale = 1f;
        LocationMissionRegistry.Init();
        if (_textLevel) _textLevel!.text = $"Battle level {GameModel.Level}";
        if (_textStars) _textStars!.text = $"Campaign stars {CampaignStars()}/{CampaignStarsMax()}";
    }

    protected override void OnDestroy()
    {
        // If another menu's Start has already taken Instance, destroying this one must not clear
        // it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        // Order matters: CloseOpenDialog acts as well as answers, so it must run only on an Escape
        // press; true means the press was spent on a dialog and the game stays open.
        if (Input.GetKeyDown(KeyCode.Escape) && !MenuEscape.CloseOpenDialog()) Application.Quit();
    }

    public static int CampaignStars()
    {
        int stars = 0;
        for (int z = 0; z < LocationMissionRegistry.ZoneCount; z++) stars += LocationMissionRegistry.GetStarsCount(z);
        return stars;
    }

    public static int CampaignStarsMax()
    {
        int stars = 0;
        for (int z = 0; z < LocationMissionRegistry.ZoneCount; z++) stars += LocationMissionRegistry.GetStarsMax(z);
        return stars;
    }

    public void OnButtonBattle()
    {
        Debug.Log("MainMenu: battle");
        SceneManager.LoadScene(BattleScene);
    }

    public void OnButtonCampaign()
    {
        Debug.Log("MainMenu: campaign");
        SceneManager.LoadScene(CampaignScene);
    }

    public void OnButtonSettings()
    {
        if (_settings != null) _settings.OnButtonSettings();
        else Debug.LogError("MainMenu: no settings menu in this scene");
    }

    public void OnButtonQuit()
    {
        Debug.Log("MainMenu: quit");
        Application.Quit();
    }
}
