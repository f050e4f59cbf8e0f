/*
 * Switches one panel between its mission part and its need-more-stars part by showing one and
 * hiding the other, then plays the appear clip. Unassigned references are skipped.
 */
namespace Stickmen.Game;

/// <summary>The first mission panel: the mission part, or a note that more stars are needed.</summary>
public class LocationObjectivesUIOnMap : Behaviour
{
    public const string Appear = "ObjectivesUIAppear";
    public const string Close = "ObjectivesUIClose";

    public Text? _objectivesText;
    public UIAnimation? _UIAnimator;
    public GameObject? _objectivesUI;
    public GameObject? _needMoreStarsUI;
    public Text? _needMoreStarsText;

    public void SetNeedMoreStars(LocationInfo? locationInfo, int activeZone)
    {
        Show(_objectivesUI, false);
        Show(_needMoreStarsUI, true);
        Play(Appear);
    }

    public void SetObjectives(LocationInfo locationInfo)
    {
        Show(_objectivesUI, true);
        Show(_needMoreStarsUI, false);
        Play(Appear);
    }

    /// <summary>
    /// Only plays the clip; which part is active stays as it was until the next Set call chooses
    /// again.
    /// </summary>
    public void CloseObjectives() => Play(Close);

    protected void Play(string clip)
    {
        if (_UIAnimator) _UIAnimator!.Play(clip);
    }

    protected static void Show(GameObject? go, bool shown)
    {
        if (go) go!.SetActive(shown);
    }
}
