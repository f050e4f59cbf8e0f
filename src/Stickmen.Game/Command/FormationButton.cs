using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// One formation spot on the battlefield (the component of the "Game/FormationButton" template,
/// which carries a collider so a pointer ray finds it). A press on it places a unit there.
/// </summary>
public class FormationButton : Behaviour
{
    /// <summary>A pointer press landed on this spot's collider at the given screen point.</summary>
    public void OnPointerPress(Vector2 screenPoint)
    {
        // Presses meant for the interface, or made while a message window is up, place nothing.
        // The privacy screen joins these checks once the game has one.
        if (PointerPress.IsOverInterface(screenPoint)) return;
        if (NotificationUI.Instance != null && NotificationUI.Instance.IsUIActive) return;

        var grid = FormationButtonsVisuals.Instance;
        if (grid == null || grid._characterManager == null)
        {
            Debug.LogError("FormationButton: no formation grid with a CharacterManager; nothing is placed");
            return;
        }
        grid._characterManager.SpawnCharacter(transform);
    }
}
