namespace Stickmen.Game;

/// <summary>
/// The scene's modal message window: showing it pauses the game (time scale 0) until its OK
/// button is pressed. Battlefield taps are ignored while it is up.
/// </summary>
public class NotificationUI : Behaviour
{
    public static NotificationUI? Instance;
    /// <summary>Seconds since the scene was loaded when the last message was closed.</summary>
    public static float LastNotificationTime;

    public GameObject? _window;
    public Text? _text;
    /// <summary>The window's title label; it shows the title the message was given.</summary>
    public Text? _title;

    /// <summary>The window is shown.</summary>
    public bool IsUIActive => _window != null && _window.activeInHierarchy;

    protected override void Start() => Instance = this;

    // A reloaded scene must not reach the destroyed instance of the one before.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowNotification(string text, string title)
    {
        if (_title != null) _title.text = title ?? "";
        ShowNotification(text);
    }

    public void ShowNotification(string text)
    {
        if (_text != null) _text.text = text ?? "";
        Time.timeScale = 0f;
        if (_window != null) _window.SetActive(true);
        else Debug.LogError("NotificationUI: no window to show; the message is only logged");
    }

    /// <summary>Bound to the window's OK button.</summary>
    public void OnButtonOk()
    {
        Time.timeScale = 1f;
        if (_window != null) _window.SetActive(false);
        LastNotificationTime = Time.timeSinceLevelLoad;
    }
}
