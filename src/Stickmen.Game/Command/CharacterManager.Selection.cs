using System.Numerics;

namespace Stickmen.Game;

// Selection mode and the order data the selected units share.
public partial class CharacterManager
{
    static readonly Color SelectionOnTint = new(1f, 0f, 0f, 1f);
    static readonly Color SelectionOffTint = new(1f, 1f, 1f, 1f);

    /// <summary>The last point selected units were sent to.</summary>
    public static Vector3 clickedPos;
    /// <summary>The marker shown where units were sent; hidden when selection mode ends.</summary>
    public static GameObject? target;
    /// <summary>On while the player picks units; not reset by a new battle.</summary>
    public static bool selectionMode;

    /// <summary>The player's units released when selection mode ends; entries may be destroyed.</summary>
    public GameObject?[] knights = [];

    /// <summary>The selection button's press: switches selection mode.</summary>
    public void selectCharacters()
    {
        selectionMode = !selectionMode;
        TintSelectButton();
        var touchPanel = GameObject.Find(TouchControlPanel.ObjectName);
        if (selectionMode)
        {
            if (touchPanel != null)
            {
                if (TouchControlPanel.deployMode) touchPanel.GetComponent<TouchControlPanel>()?.toggleDeployMode();
                TouchControlPanel.camEnabled = false;
            }
            Debug.Log("Selection mode on");
            return;
        }
        RefreshKnights();
        foreach (var knight in knights)
            if (knight && SelectableOf(knight!) is { } unit) unit.IsSelected = false;
        if (target) target!.SetActive(false);
        if (touchPanel != null) TouchControlPanel.camEnabled = true;
        Debug.Log("Selection mode off");
    }

    /// <summary><see cref="knights"/> becomes the player's units as they stand now.</summary>
    public void RefreshKnights()
    {
        var units = GameModel.PlayerAllUnits;
        if (knights.Length != units.Count) knights = new GameObject?[units.Count];
        for (int i = 0; i < units.Count; i++) knights[i] = units[i];
    }

    void TintSelectButton()
    {
        if (selectButton == null) return;
        var image = selectButton.GetComponent<Image>();
        if (image != null) image.color = selectionMode ? SelectionOnTint : SelectionOffTint;
    }

    /// <summary>The unit component of a unit object, of either kind.</summary>
    public static IClickOrderable? SelectableOf(GameObject unit) =>
        (IClickOrderable?)unit.GetComponent<Character>() ?? unit.GetComponent<CharacterAAA>();
}
