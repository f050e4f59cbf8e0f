/*
 * Build creates the tutorial's text panel, arrows and castle markers, then hands them to a new
 * TutorialController together with the battle's own panels. Pointing arrows carry the name of the
 * button they belong to, while swipe arrows have a fixed place at a screen edge. Both kinds are a
 * holder with a bobbing picture inside, and the holder is what the controller receives. The arrows
 * and markers are switched off as they are built, so the controller has to activate them.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The tutorial's objects in the castle battle: the text panel, the five arrows, the icons over
/// both castles, and the controller that shows them step by step. Everything starts hidden.
/// </summary>
public static class TutorialHud
{
    public const string TextPanelName = "Tutorial text panel";
    public const string CastleIconsName = "Castle icons";
    static readonly Color PlayerBlue = new(0.3f, 0.65f, 1f);
    static readonly Color EnemyRed = new(1f, 0.32f, 0.26f);

    /// <summary>
    /// The three panels may be null and are passed on to the controller as they are, with no check
    /// here.
    /// </summary>
    public static TutorialController Build(Transform canvas, GameObject? gamePanel, GameObject? trainingPanel, GameObject? unitActions)
    {
        var panel = Ui.Panel(TextPanelName, canvas, Ui.TopCenter, new Vector2(0, 290), new Vector2(620, 86));
        // The panel only shows text, so it must not catch presses meant for what lies beneath it.
        panel.raycastTarget = false;
        var text = Ui.Label("Tutorial text", panel.transform, "", Ui.Center, Vector2.Zero, Vector2.Zero, 46, color: Ui.FrameColor, bold: true);
        // The label is created with zero size because stretching it makes it follow the panel's
        // size.
        text.rectTransform.Stretch();

        var down = MapIcons.ArrowDown();
        // Training arrows find their buttons by name, the shared prefix plus an index: "0" for the
        // gold miner and "1" for the soldier. Changing the order or names of those buttons changes
        // what the arrows point at, with no compile error.
        var controller = new GameObject("TutorialController").AddComponent(new TutorialController
        {
            _tutorialText = text,
            _tutorialTextPanel = panel.gameObject,
            _castleIcons = BuildCastleIcons(),
            _arrowGoldMiner = PointingArrow("Arrow gold miner", canvas, down, CharacterManager.TrainButtonName + "0", TutorialArrow.Side.Above),
            _arrowSoldier = PointingArrow("Arrow soldier", canvas, down, CharacterManager.TrainButtonName + "1", TutorialArrow.Side.Above),
            _arrowAttack = PointingArrow("Arrow attack", canvas, TutorialPictures.ArrowSideways(right: true), "Attack", TutorialArrow.Side.Left),
            _arrowSwipeR = SwipeArrow("Arrow swipe right", canvas, right: true),
            _arrowSwipeL = SwipeArrow("Arrow swipe left", canvas, right: false),
            _gameUI = gamePanel,
            _trainingPanel = trainingPanel,
            _unitActions = unitActions,
        });
        return controller;
    }

    static GameObject PointingArrow(string name, Transform canvas, Sprite sprite, string target, TutorialArrow.Side side)
    {
        var holder = Ui.Element(name, canvas, Ui.TopLeft, Vector2.Zero, new Vector2(84, 84));
        // The arrow is given a target name, a side and a gap in place of a fixed position, which
        // is why the holder starts at zero. The gap is 52 above a target and 60 beside it.
        holder.AddComponent(new TutorialArrow { _targetName = target, _side = side, _gap = side == TutorialArrow.Side.Above ? 52f : 60f });
        var bobOffset = side == TutorialArrow.Side.Above ? new Vector2(0, -14) : new Vector2(-14, 0);
        // The bob is put on the child picture, not on the holder, so the animation and the
        // holder's placement do not overwrite each other. It moves along the axis the arrow points
        // in, 14 units vertically or horizontally.
        Bobbing(Ui.Picture("Picture", holder.transform, sprite, Ui.Center, Vector2.Zero, new Vector2(84, 84), Color.white).gameObject, bobOffset);
        holder.SetActive(false);
        return holder;
    }

    static GameObject SwipeArrow(string name, Transform canvas, bool right)
    {
        // The two swipe arrows mirror each other: each is centred 230 units in from its own edge.
        var holder = Ui.Element(name, canvas, right ? Ui.MiddleRight : Ui.MiddleLeft, new Vector2(right ? -230 : 230, 10), new Vector2(150, 150));
        var picture = Ui.Picture("Picture", holder.transform, TutorialPictures.ArrowSideways(right, 128), Ui.Center, Vector2.Zero, new Vector2(150, 150), Color.white);
        // The arrow shows the swipe's way: the view moves towards it.
        Bobbing(picture.gameObject, new Vector2(right ? 24 : -24, 0));
        holder.SetActive(false);
        return holder;
    }

    static void Bobbing(GameObject picture, Vector2 offset)
    {
        // The name given to playOnEnable must match the clip added below, or there is nothing to
        // play.
        var bob = picture.AddComponent(new UIAnimation { playOnEnable = "Bob" });
        // The picture rests at 0, reaches the offset at 0.45 seconds and is back at rest at 0.9.
        // The first and last poses are equal, so the loop repeats without a jump.
        bob.AddClip(new UIClip("Bob", (0f, UIPose.Rest), (0.45f, new UIPose(offset, 1f, 1f)), (0.9f, UIPose.Rest)) { loop = true });
    }

    /// <summary>
    /// A hovering marker in front of each side's gate, in the side's colour: low enough for the
    /// battle camera's view, which does not reach above the keeps.
    /// </summary>
    static GameObject BuildCastleIcons()
    {
        var icons = new GameObject(CastleIconsName);
        // The markers mirror each other about x = 0, each 2 units from its gate towards the middle
        // of the field.
        CastleIcon(icons.transform, "Player castle icon", new Vector3(-CastlePrefabs.GateX + 2, 8, -17), PlayerBlue);
        CastleIcon(icons.transform, "Enemy castle icon", new Vector3(CastlePrefabs.GateX - 2, 8, -17), EnemyRed);
        icons.SetActive(false);
        return icons;
    }

    static void CastleIcon(Transform parent, string name, Vector3 at, Color color)
    {
        var icon = new GameObject(name, at);
        // Passing true keeps the world position given at creation; the cone and ball below pass
        // false, so their offsets are relative to this icon.
        icon.transform.SetParent(parent, true);
        var cone = new GameObject("Pointer");
        cone.transform.SetParent(icon.transform, false);
        // The half turn about x puts the cone upside down, with the ball placed above the icon's
        // origin.
        cone.transform.localRotation = VectorMath.Euler(180, 0, 0);
        cone.transform.localScale = new Vector3(0.9f, 1.8f, 0.9f);
        cone.AddComponent(new MeshRenderer { mesh = Primitives.Cone(8, "CastleIconPointer"), sharedMaterial = new Material(name, color) });
        var ball = new GameObject("Ball");
        ball.transform.SetParent(icon.transform, false);
        ball.transform.localPosition = new Vector3(0, 0.9f, 0);
        ball.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
        ball.AddComponent(new MeshRenderer { mesh = Primitives.Sphere(10, 6, "CastleIconBall"), sharedMaterial = new Material(name + " ball", color) });
    }
}
