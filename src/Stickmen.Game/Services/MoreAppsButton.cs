namespace Stickmen.Game;

/// <summary>
/// The more-apps button: one built-in icon picked at random each time it is enabled, and the store
/// link of that same icon when pressed. A catalogue from the web may replace the icon, but only
/// when the player switched the download on (off by default): see <see cref="MoreAppsCatalogue"/>.
/// </summary>
public class MoreAppsButton : Behaviour
{
    public const string XML_DAY = "XML_DAY";
    /// <summary>Ours: the catalogue download runs only when this flag is 1.</summary>
    public const string CatalogueDownloadKey = "MORE_APPS_DOWNLOAD";
    public const int MinIconWidth = 32;

    public static MoreAppsButton? Instance;
    public GameObject? _buttonGO;
    static int _levelLoadCounter;
    public Image? _image;
    public Sprite[] _sprites = [];
    public string[] _urls = [];
    public static bool IsActive;
    public int _index;
    public string xmlUrl = "";
    public CanvasGroup? _canvasGroup;
    public string _imageLinkFromWeb = "";
    public string _storeLinkFromWeb = "";
    public Sprite? _downloadedSprite;
    public double _showDownloadedImageChance;
    public bool _usesDownloadedLink;

    MoreAppsCatalogue? _catalogue;

    public static int XmlDay { get => PlayerPrefs.GetInt(XML_DAY, 0); set => PlayerPrefs.SetInt(XML_DAY, value); }
    public static bool CatalogueDownload { get => PlayerPrefs.ReadFlag(CatalogueDownloadKey, false); set => PlayerPrefs.WriteFlag(CatalogueDownloadKey, value); }
    public static int LevelLoadCounter => _levelLoadCounter;

    protected override void OnEnable()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        SetCanvasGroup(false);
        SetDefaultOfflineImage();
        Instance = this;
        _levelLoadCounter++;
        IsActive = true;
        // Once a day at most, and only when the player asked for it.
        if (CatalogueDownload && !string.IsNullOrWhiteSpace(xmlUrl))
        {
            _catalogue = new MoreAppsCatalogue(this);
            if (XmlDay != WallClock.Now.Day) _catalogue.Start();
            else _catalogue.StartFromCache();
        }
    }

    protected override void Update() => _catalogue?.Poll();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SetButtonActive(bool isActive) => _buttonGO?.SetActive(isActive);

    public void SetCanvasGroup(bool isActive)
    {
        if (_canvasGroup == null) return;
        _canvasGroup.alpha = isActive ? 1f : 0f;
        _canvasGroup.interactable = isActive;
        _canvasGroup.blocksRaycasts = isActive;
    }

    public void SetDefaultOfflineImage()
    {
        SetCanvasGroup(true);
        if (_sprites.Length == 0)
        {
            Debug.LogError("MoreAppsButton: no built-in icons");
            return;
        }
        _index = Random.Range(0, _sprites.Length);
        if (_image != null) _image.sprite = _sprites[_index];
        _usesDownloadedLink = false;
    }

    /// <summary>Shows an icon from the catalogue; pressing then opens the catalogue's link.</summary>
    internal void ShowDownloaded(Sprite sprite, string storeLink)
    {
        _downloadedSprite = sprite;
        _storeLinkFromWeb = storeLink;
        if (_image != null) _image.sprite = sprite;
        SetCanvasGroup(true);
        _usesDownloadedLink = true;
    }

    public void OnPressMoreApps()
    {
        string url;
        if (_usesDownloadedLink) url = _storeLinkFromWeb;
        else if (_index >= 0 && _index < _urls.Length) url = _urls[_index];
        else
        {
            Debug.LogError($"MoreAppsButton: no link for icon {_index}");
            return;
        }
        Debug.Log("MOREAPPS OPEN LINK " + url);
        Application.OpenURL(url);
    }

    public static void ResetForNewProcess()
    {
        Instance = null;
        _levelLoadCounter = 0;
        IsActive = false;
    }
}
