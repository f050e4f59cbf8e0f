using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Builds the army command's scene objects the way a scene file would hold them: each builder
/// takes its parent, sets the fields the components read and returns what it made. Works inside
/// and outside a deferred scene build (fields are set before the components come alive).
/// </summary>
public static class CommandUiBuilder
{
    public const string UnitButtonName = "UnitButton";
    public const float UnitButtonWidth = 96, UnitButtonHeight = 112, UnitButtonGap = 12;

    /// <summary>The camera rig's parts.</summary>
    public sealed record CameraRig(Transform Rig, Camera Camera, Inertia Inertia, MoveCamera MoveCamera, Transform MinX, Transform MaxX);

    /// <summary>Registers the army command's resource templates ("Game/FormationButton").</summary>
    public static void RegisterResources(ResourceRegistry resources) =>
        resources.Register(FormationButtonsVisuals.FormationButtonPath, BuildFormationButtonTemplate);

    /// <summary>
    /// The army manager with the interface objects it finds by name: the gold warning, the gold
    /// notice and the (castle battle's) unit button container.
    /// </summary>
    public static CharacterManager BuildCharacterManager(Transform canvas, IEnumerable<Troop> troops, ParticleSystem? newUnitEffect = null)
    {
        var warning = Ui.Panel(CharacterManager.GoldWarningName, canvas, Ui.TopCenter, new Vector2(0, 150), new Vector2(460, 64), Ui.WarningColor);
        warning.raycastTarget = false;
        Ui.Label("Text", warning.transform, "Not enough gold!", Vector2.Zero, Vector2.Zero, Vector2.Zero, 30, bold: true).rectTransform.Stretch();

        Ui.Label(CharacterManager.AddedGoldTextName, canvas, "", Ui.TopCenter, new Vector2(0, 96), new Vector2(240, 48), 34, color: Ui.FrameColor, bold: true);
        Ui.Element(CharacterManager.CharacterButtonsName, canvas, Ui.BottomCenter, new Vector2(0, -80), new Vector2(1100, 120));

        var go = new GameObject("CharacterManager");
        return go.AddComponent(new CharacterManager { troops = new List<Troop>(troops), newUnitEffect = newUnitEffect });
    }

    /// <summary>
    /// The formation battle's unit picker along the bottom of the screen: one button
    /// "UnitButton&lt;slot&gt;" per troop slot, unlocked from the given level (0 when not given).
    /// </summary>
    public static UnitsSelectUI BuildUnitPicker(Transform canvas, IReadOnlyList<Troop> troops, IReadOnlyList<int>? unlockLevels = null)
    {
        int n = troops.Count;
        float width = n * UnitButtonWidth + Math.Max(0, n - 1) * UnitButtonGap;
        var root = Ui.Element("Unit picker", canvas, Ui.BottomCenter, new Vector2(0, -90), new Vector2(width, UnitButtonHeight));
        var frames = new GameObject[n];
        var entries = new GameObject[n];
        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = unlockLevels != null && i < unlockLevels.Count ? unlockLevels[i] : 0;
            var position = new Vector2(UnitButtonWidth / 2 + i * (UnitButtonWidth + UnitButtonGap), 0);
            var entry = Ui.Element(UnitButtonName + i, root.transform, Ui.MiddleLeft, position, new Vector2(UnitButtonWidth, UnitButtonHeight));
            // The tile keeps a square picture square once it shows the padlock.
            var tile = entry.AddComponent(new Image { color = Ui.TileColor, cornerRadius = Ui.Radius, preserveAspect = true });
            entry.AddComponent(new Outline { effectColor = new Color(0, 0, 0, 0.35f), effectDistance = new Vector2(2, 2) });
            var button = entry.AddComponent(new Button { targetGraphic = tile });

            var picture = Ui.Element("Picture", entry.transform, Ui.Center, Vector2.Zero, Vector2.Zero);
            Ui.Anchor(picture, new Vector2(0, 0), new Vector2(1, 0.72f));
            var main = Ui.Picture("Main", picture.transform, troops[i]?.buttonImage ?? CommandSprites.Stickman, Ui.Center, new Vector2(0, 4), new Vector2(60, 60), Color.white);
            var swords = Ui.Picture("Swords", picture.transform, CommandSprites.Swords, new Vector2(1, 1), new Vector2(-20, -14), new Vector2(28, 28), Color.white);

            var price = Ui.Label("Price", entry.transform, "", Ui.Center, Vector2.Zero, Vector2.Zero, 24, color: Ui.ButtonTextColor, bold: true);
            Ui.Anchor(price.gameObject, new Vector2(0, 0.72f), new Vector2(1, 1));

            var frame = Frame("Select", entry.transform, 4, 6);
            frames[i] = frame;
            entries[i] = entry;

            var select = entry.AddComponent(new ButtonSelectCharacter
            {
                index = i,
                _unitSelectSquare = frame,
                _priceText = price,
                _spriteMain = main,
                _spriteSwords = swords,
                _characterImageRoot = picture,
            });
            button.onClick.AddPersistentListener(select, nameof(ButtonSelectCharacter.OnPress));
        }
        return root.AddComponent(new UnitsSelectUI
        {
            _unitsSelect = frames,
            _unitsButtons = entries,
            _lockedSprite = CommandSprites.Padlock,
            _unitUnlockLevel = levels,
        });
    }

    /// <summary>The grid of formation spots, centred (as the grid rules have it) on the given point.</summary>
    public static FormationButtonsVisuals BuildFormationGrid(Vector3 position, CharacterManager? manager, int buttonsX = 7, int buttonsZ = 6)
    {
        var go = new GameObject("FormationButtons", position);
        return go.AddComponent(new FormationButtonsVisuals { _characterManager = manager, _buttonsX = buttonsX, _buttonsZ = buttonsZ });
    }

    /// <summary>The template of one formation spot: a flat marker on the ground with a collider for taps.</summary>
    public static GameObject BuildFormationButtonTemplate()
    {
        var go = new GameObject("FormationButton");
        go.transform.localScale = new Vector3(3f, 0.1f, 3f);
        go.AddComponent(new MeshRenderer { mesh = Primitives.Cube("FormationButton"), sharedMaterial = new Material("FormationButton", Ui.SpotColor) });
        go.AddComponent(new BoxCollider { size = Vector3.One });
        go.AddComponent<FormationButton>();
        return go;
    }

    /// <summary>The attack and defend buttons at the right edge, with their marker rings and backdrop.</summary>
    public static UnitActionsButtons BuildOrderButtons(Transform canvas)
    {
        var root = Ui.Element("Unit actions", canvas, Ui.MiddleRight, new Vector2(-90, 0), new Vector2(150, 280));
        var backdrop = Ui.Panel("Unit actions background", root.transform, Ui.Center, Vector2.Zero, new Vector2(150, 280), Ui.PanelColor);
        backdrop.raycastTarget = false;
        var (attackButton, attackImage) = LabelledButton(Ui.Button("Attack", root.transform, "Attack", Ui.Center, new Vector2(0, -64), new Vector2(124, 100)));
        var (defenseButton, defenseImage) = LabelledButton(Ui.Button("Defend", root.transform, "Defend", Ui.Center, new Vector2(0, 64), new Vector2(124, 100)));
        var actions = root.AddComponent(new UnitActionsButtons
        {
            _imageAttack = attackImage,
            _imageDefense = defenseImage,
            _buttonAttack = attackButton,
            _buttonDefnse = defenseButton,
            _circleAttack = Frame("Attack circle", attackButton.transform, 4, 8),
            _circleDefense = Frame("Defense circle", defenseButton.transform, 4, 8),
            _showUnitActionsBackground = backdrop.gameObject,
        });
        attackButton.onClick.AddPersistentListener(actions, nameof(UnitActionsButtons.OnSelectAttack));
        defenseButton.onClick.AddPersistentListener(actions, nameof(UnitActionsButtons.OnSelectDefense));
        return actions;
    }

    static readonly Color SelectionFill = new(0.45f, 0.8f, 1f, 0.18f);
    static readonly Color SelectionEdge = new(0.55f, 0.85f, 1f, 0.9f);
    static readonly Color TargetColor = new(1f, 0.3f, 0.2f);

    /// <summary>
    /// Selection mode's objects: the button "Character selection button" on the given panel (white:
    /// the army production tints it red while the mode is on), the rectangle drawn while dragging
    /// (on the canvas itself, so its coordinates are the canvas's) and the hidden order marker.
    /// </summary>
    public static Button BuildSelectionControls(Transform panel, Transform canvas, CharacterManager manager, Vector2 anchor, Vector2 position)
    {
        var button = Ui.Button(CharacterManager.CharacterSelectionButtonName, panel, "Select", anchor, position, new Vector2(150, 64), color: Color.white, fontSize: 28);
        button.onClick.AddPersistentListener(manager, nameof(CharacterManager.selectCharacters));
        manager.selectButton = button.gameObject;

        var rectangle = Ui.Panel("Selection rectangle", canvas, Ui.TopLeft, Vector2.Zero, Vector2.Zero, SelectionFill, 0);
        rectangle.raycastTarget = false;
        var edge = Frame("Edge", rectangle.transform, 2, 0);
        foreach (var bar in edge.GetComponentsInChildren<Image>(true)) bar.color = SelectionEdge;
        rectangle.gameObject.SetActive(false);
        button.gameObject.AddComponent(new UnitSelection { _rectangle = rectangle.rectTransform });

        CharacterManager.target = BuildOrderMarker();
        return button;
    }

    /// <summary>The marker where selected units were sent: a flat red disc with a white centre, hidden.</summary>
    static GameObject BuildOrderMarker()
    {
        var marker = new GameObject("target");
        var disc = new GameObject("Disc");
        disc.transform.SetParent(marker.transform, false);
        disc.transform.localScale = new Vector3(1.4f, 0.05f, 1.4f);
        disc.AddComponent(new MeshRenderer { mesh = Primitives.Disc(16, "OrderMarker"), sharedMaterial = new Material("OrderMarker", TargetColor) });
        var centre = new GameObject("Centre");
        centre.transform.SetParent(marker.transform, false);
        centre.transform.localScale = new Vector3(0.5f, 0.08f, 0.5f);
        centre.AddComponent(new MeshRenderer { mesh = Primitives.Disc(12, "OrderMarkerCentre"), sharedMaterial = new Material("OrderMarkerCentre", Color.white) });
        marker.SetActive(false);
        return marker;
    }

    /// <summary>
    /// The modal message window (hidden) with a title, the message and an "OK" button. Without a
    /// parent it gets a canvas of its own above every other interface.
    /// </summary>
    public static NotificationUI BuildNotificationWindow(Transform? parent = null, string title = "Stickmen")
    {
        if (parent == null)
        {
            var canvas = new GameObject("Notification canvas");
            canvas.AddComponent(new Canvas { sortingOrder = 100 });
            parent = canvas.transform;
        }
        var root = Ui.Element("Notification", parent, Ui.Center, Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.Stretch();
        var window = Ui.Element("Notification window", root.transform, Ui.Center, Vector2.Zero, Vector2.Zero);
        window.GetComponent<RectTransform>()!.Stretch();
        window.SetActive(false);
        // The dim backdrop takes every press, so nothing behind the window reacts.
        Ui.Panel("Dim", window.transform, Ui.Center, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.55f), 0).rectTransform.Stretch();
        var panel = Ui.Panel("Panel", window.transform, Ui.Center, Vector2.Zero, new Vector2(620, 320), Ui.PanelColor);
        var titleLabel = Ui.Label("Title", panel.transform, title, Ui.TopCenter, new Vector2(0, 46), new Vector2(560, 50), 36, bold: true);
        var text = Ui.Label("Message", panel.transform, "", Ui.Center, new Vector2(0, -6), new Vector2(560, 120), 28);
        var (ok, _) = LabelledButton(Ui.Button("OK", panel.transform, "OK", Ui.BottomCenter, new Vector2(0, -58), new Vector2(200, 68)));
        var ui = root.AddComponent(new NotificationUI { _window = window, _text = text, _title = titleLabel });
        ok.onClick.AddPersistentListener(ui, nameof(NotificationUI.OnButtonOk));
        return ui;
    }

    /// <summary>
    /// The battle camera on its rig (keeping a 16:9 width in narrower windows), with the swipe
    /// control and the camera helper on the rig and the two limit markers as separate objects
    /// (they must not move with the rig). The swipe starts switched off unless asked: the
    /// formation battle switches it on at play.
    /// </summary>
    public static CameraRig BuildCameraRig(Vector3 position, Quaternion cameraRotation, float minX, float maxX, bool swipeOnAtStart = false)
    {
        var min = new GameObject("Camera min x", new Vector3(minX, position.Y, position.Z));
        var max = new GameObject("Camera max x", new Vector3(maxX, position.Y, position.Z));
        var rig = new GameObject("Camera rig", position);
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(rig.transform, false);
        cameraObject.transform.localRotation = cameraRotation;
        var camera = cameraObject.AddComponent(new Camera { fieldOfView = 50 });
        // A narrow window opens the angle instead of cutting off the field at the sides.
        cameraObject.AddComponent(new KeepHorizontalView { _camera = camera, baseFieldOfView = camera.fieldOfView });
        var inertia = rig.AddComponent(new Inertia { refObject = rig.transform, _minXPos = min.transform, _maxXPos = max.transform, enabled = swipeOnAtStart });
        var move = rig.AddComponent(new MoveCamera { enabled = swipeOnAtStart });
        return new CameraRig(rig.transform, camera, inertia, move, min.transform, max.transform);
    }

    static (Button, Image) LabelledButton(Button button) => (button, (Image)button.targetGraphic!);

    /// <summary>A rectangle outline of four bars just outside the parent, drawn above it and never hit by presses.</summary>
    static GameObject Frame(string name, Transform parent, float thickness, float outset)
    {
        var frame = Ui.Element(name, parent, Ui.Center, Vector2.Zero, Vector2.Zero);
        frame.GetComponent<RectTransform>()!.Stretch(-outset);
        Bar(frame.transform, "Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, thickness / 2), new Vector2(0, thickness));
        Bar(frame.transform, "Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -thickness / 2), new Vector2(0, thickness));
        Bar(frame.transform, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(thickness / 2, 0), new Vector2(thickness, 0));
        Bar(frame.transform, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(-thickness / 2, 0), new Vector2(thickness, 0));
        return frame;
    }

    static void Bar(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        go.AddComponent(new Image { color = Ui.FrameColor, raycastTarget = false });
    }
}
