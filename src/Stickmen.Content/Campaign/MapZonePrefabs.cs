/*
 * Builds the campaign map's zone screens from code. Register only files one factory per zone under
 * the map screen's resource prefix, and the painting happens when a factory runs. Build lays
 * everything on a fixed-size board, taking padlocks, buttons and the arrow from the same
 * ZonePictures.Spots row, so index i means one location throughout. The root's MapZoneUI is added
 * last because it needs the finished canvas and button group.
 */
using System.Globalization;
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The zone interfaces "MenuMap/ZonesNewUI/MapZone0" … "MapZone3": the painted map, the shimmering
/// water, a padlock on every location's spot, and the location buttons "Location&lt;zone&gt;_&lt;index&gt;"
/// with their enemy house pictures (zone 0 also has the first-mission arrow).
/// </summary>
public static class MapZonePrefabs
{
    public const string ButtonPrefix = "Location";
    public const string ArrowName = "TutorialArrow";
    const float ButtonSize = 96;

    public static void Register(ResourceRegistry resources)
    {
        for (int z = 0; z < LocationMissionRegistry.ZoneCount; z++)
        {
            // Each factory needs its own copy: closures share the loop variable z, which stands at
            // ZoneCount once the loop has ended.
            int zone = z;
            resources.Register(MapScreenController.ZoneResourcePrefix + zone.ToString(CultureInfo.InvariantCulture), () => Build(zone));
        }
    }

    static GameObject Build(int zone)
    {
        var root = new GameObject("MapZone" + zone.ToString(CultureInfo.InvariantCulture));
        var canvas = root.AddComponent(new Canvas { sortingOrder = 0 });
        // A board of the reference size, centred: the pictures and the buttons keep their places on any window.
        var board = Ui.Element("Board", root.transform, Ui.Center, Vector2.Zero, new Vector2(UISystem.ReferenceWidth, UISystem.ReferenceHeight));
        board.AddComponent(new Image { sprite = ZonePictures.Paint(zone), raycastTarget = false });

        var (centre, size) = ZonePictures.Water[zone];
        // Starts fully transparent. The image and WaterFade hold this same instance, so a change
        // the fade makes to it shows on the water.
        var water = new Material("Water" + zone, new Color(1, 1, 1, 0));
        var shimmerColor = zone == 3 ? new Color(1f, 0.85f, 0.4f) : zone == 2 ? new Color(0.7f, 1f, 0.9f) : Color.white;
        var shimmer = Ui.Element("Water", board.transform, Ui.TopLeft, centre, size);
        shimmer.AddComponent(new Image { sprite = MapIcons.Shimmer((int)size.X / 2, (int)size.Y / 2, 100 + zone), color = shimmerColor, material = water, raycastTarget = false });
        shimmer.AddComponent(new WaterFade { _material = water, _speed = 0.9f });

        var spots = ZonePictures.Spots[zone];
        var padlock = MapIcons.Padlock();
        for (int i = 0; i < spots.Length; i++)
            Ui.Picture($"Lock{zone}_{i}", board.transform, padlock, Ui.TopLeft, spots[i], new Vector2(54, 54), Color.white);

        var buttons = Ui.Element("Buttons", board.transform, Ui.TopLeft, Vector2.Zero, Vector2.Zero);
        // Anchors from 0 to 1 stretch the zero-size group over the board, so the buttons' spots
        // count from the same corner as the padlocks'.
        Ui.Anchor(buttons, Vector2.Zero, Vector2.One);
        var star = MapIcons.Star();
        for (int i = 0; i < spots.Length; i++) BuildButton(buttons.transform, zone, i, spots[i], star);
        if (zone == 0) BuildArrow(buttons.transform, spots[0]);

        root.AddComponent(new MapZoneUI { _canvas = canvas, _buttons = buttons });
        return root;
    }

    static void BuildButton(Transform parent, int zone, int index, Vector2 at, Sprite star)
    {
        // The name keeps the zero-based index while the badge shows one more: "Location0_0" reads
        // "1".
        var go = Ui.Element($"{ButtonPrefix}{zone}_{index}", parent, Ui.TopLeft, at, new Vector2(ButtonSize, ButtonSize));
        var image = go.AddComponent(new Image { sprite = HousePictures.Paint(zone, index), preserveAspect = true });
        var button = go.AddComponent(new Button { targetGraphic = image });
        var location = go.AddComponent(new LocationButton { _zoneIndex = zone, _locationIndex = index, _squareImage = image, _starFull = star });
        button.onClick.AddPersistentListener(location, nameof(LocationButton.OnPress));

        var badge = Ui.Panel("Number", go.transform, Ui.BottomCenter, new Vector2(0, -2), new Vector2(34, 26), new Color(0.1f, 0.08f, 0.06f, 0.85f), 12);
        badge.raycastTarget = false;
        Ui.Label("Text", badge.transform, (index + 1).ToString(CultureInfo.InvariantCulture), Ui.Center, Vector2.Zero, new Vector2(34, 26), 20, bold: true);
    }

    static void BuildArrow(Transform parent, Vector2 firstSpot)
    {
        // Y grows downward, so -96 lifts the arrow. Half the button is 48 and half the arrow 36,
        // which leaves a gap of 12.
        var arrow = Ui.Picture(ArrowName, parent, MapIcons.ArrowDown(), Ui.TopLeft, firstSpot + new Vector2(0, -96), new Vector2(72, 72), Color.white).gameObject;
        var bob = arrow.AddComponent(new UIAnimation { playOnEnable = "Bob" });
        // The first and last keys are the same pose, so the loop closes without a jump. The clip's
        // name must match playOnEnable.
        bob.AddClip(new UIClip("Bob", (0f, UIPose.Rest), (0.45f, new UIPose(new Vector2(0, -14), 1f, 1f)), (0.9f, UIPose.Rest)) { loop = true });
        arrow.AddComponent<TutorialArrowFirstMission>();
    }
}
