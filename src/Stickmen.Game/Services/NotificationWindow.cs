namespace Stickmen.Game;

/// <summary>A message window that does not pause the game (the map announces unlocked zones with it).</summary>
public class NotificationWindow : Behaviour
{
    public static NotificationWindow? Instance;

    public Text? _notificationText;
    public GameObject? _window;

    public bool IsShown => _window != null && _window.activeInHierarchy;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowNotification(string text)
    {
        if (_window) _window!.SetActive(true);
        else Debug.LogError("NotificationWindow: no window to show; the message is only logged");
        if (_notificationText) _notificationText!.text = text ?? "";
        Debug.Log("NotificationWindow: " + text);
    }

    /// <summary>Bound to the window's OK button.</summary>
    public void OnButtonOk()
    {
        if (_window) _window!.SetActive(false);
    }
}
