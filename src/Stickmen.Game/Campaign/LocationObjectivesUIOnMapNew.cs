/*
 * Fills the picture panel from a LocationInfo and the sprite passed along with it, then plays the
 * same appear and close clips that LocationObjectivesUIOnMap names. Unassigned references are
 * skipped one by one.
 */
namespace Stickmen.Game;

/// <summary>The mission panel with the location's picture and mission text; long texts get a smaller font.</summary>
public sealed class LocationObjectivesUIOnMapNew : Behaviour
{
    public const float LongTextSize = 48, ShortTextSize = 57;
    /// <summary>Texts longer than this many characters take the smaller size.</summary>
    public const int LongTextLength = 30;

    public Text? _objectivesText;
    public UIAnimation? _UIAnimator;
    public GameObject? _objectivesUI;
    public GameObject? _needMoreStarsUI;
    public Text? _needMoreStarsText;
    public Image? _objectiveIcon;

    public void SetNeedMoreStars(LocationInfo? locationInfo, int activeZone) { }

    public void SetObjectives(LocationInfo locationInfo, int index, Sprite? image)
    {
        if (_objectivesUI) _objectivesUI!.SetActive(true);
        if (_needMoreStarsUI) _needMoreStarsUI!.SetActive(false);
        string text = locationInfo.MissionText;
        Debug.Log(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_objectivesText)
        {
            _objectivesText!.text = text;
            // The limit itself still gets the large size: "Destroy the Yiddearian Kingdom" has 30
            // characters and is set at 57, while "The Ukhousian Dynasty must fall" has 31 and is
            // set at 48.
            _objectivesText.fontSize = text.Length > LongTextLength ? LongTextSize : ShortTextSize;
        }
        // Assigned even when null, so the picture of an earlier location does not stay on the
        // panel.
        if (_objectiveIcon) _objectiveIcon!.sprite = image;
        if (_UIAnimator) _UIAnimator!.Play(LocationObjectivesUIOnMap.Appear);
    }

    public void CloseObjectives()
    {
        if (_UIAnimator) _UIAnimator!.Play(LocationObjectivesUIOnMap.Close);
    }
}
