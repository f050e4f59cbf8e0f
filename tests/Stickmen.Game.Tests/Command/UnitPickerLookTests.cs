/*
 * Loads the whole battle scene through the base class and checks what the player sees of units:
 * picker tiles, health bars and the puff at placement. Tests choose the level, colour or window
 * size before or while loading, then act through clicks and placements and let frames pass before
 * reading results. Objects are found by name, so the names CommandUiBuilder gives the tiles are
 * part of what the tests rely on.
 */
using System.Numerics;
using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Game.Tests.Battle;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Command;

/// <summary>The unit picker, health bars and the placement puff as the real "Game" scene builds them.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UnitPickerLookTests : BattleSceneTestBase
{
    static Rect RectOf(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.rect;

    [Fact]
    public void Each_tile_shows_its_own_types_figure_in_the_players_colour()
    {
        LoadBattle(20, playerColor: 2);
        var body = TeamColors.Sets[2].Body;
        var pictures = new List<byte[]>();
        for (int i = 0; i < 10; i++)
        {
            var tile = GameObject.Find(CommandUiBuilder.UnitButtonName + i)!;
            var picture = tile.transform.Find("Picture")!.Find("Main")!.GetComponent<Image>()!;
            // A white tint leaves the sprite's pixels as they are, so the team colour has to be in
            // the pixels themselves.
            Assert.Equal(Color.white, picture.color);
            var pixels = picture.sprite!.pixels;
            // One opaque pixel near the body colour in all three channels is enough. For a channel
            // of 0.5 the target is 133.875, so bytes 94 to 173 count as near.
            Assert.Contains(pixels.Chunk(4), p => p[3] == 255 && Near(p[0], body.r) && Near(p[1], body.g) && Near(p[2], body.b));
            // Each picture is compared with those before it, so by the end all ten are known to
            // differ from one another.
            Assert.DoesNotContain(pictures, other => other.AsSpan().SequenceEqual(pixels));
            pictures.Add(pixels);
        }
    }

    // Shading spreads the colour over brighter and darker pixels; one close to the colour is enough.
    static bool Near(byte value, float channel) => Math.Abs(value - channel * 255f * 1.05f) < 40;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 700)]
    [InlineData(1920, 1080)]
    public void At_level_10_and_up_the_ten_tiles_fit_left_of_the_Play_button_names_fit_and_the_grid_stays_in_view(int width, int height)
    {
        // The size is set before loading, so the layout and the camera are built for it.
        Screen.Set(width, height);
        LoadBattle(10);
        var play = RectOf("Play");
        for (int i = 0; i < 10; i++)
        {
            var tile = RectOf(CommandUiBuilder.UnitButtonName + i);
            Assert.True(tile.x >= 0 && tile.xMax < play.x, $"tile {i} at {tile} runs under Play at {play}");
            Assert.True(tile.yMax <= UISystem.CanvasHeight);
            var name = GameObject.Find(CommandUiBuilder.UnitButtonName + i)!.transform.Find("Name")!.GetComponent<Text>()!;
            float textWidth = new ApproximateTextMeasurer().Measure(name.text, name.fontSize).X;
            Assert.True(textWidth <= tile.width - 4, $"\"{name.text}\" at {name.fontSize} is wider than its tile");
            // Without a lower limit a long name could pass the width check by shrinking until
            // nobody could read it.
            Assert.True(name.fontSize >= 9);
        }
        // A narrow window opens the camera's angle rather than cutting the grid off at the sides.
        foreach (var spot in FormationButtonsVisuals.Instance!.Buttons)
            Assert.InRange(Camera.main!.WorldToScreenPoint(spot.transform.position).X, 0, width);
    }

    [Fact]
    public void A_price_above_the_gold_is_dimmed_and_the_tile_can_still_be_picked()
    {
        LoadBattle(1); // 244 gold: the archer (40) is affordable until little is left
        var archer = GameObject.Find(CommandUiBuilder.UnitButtonName + 2)!;
        var price = archer.GetComponent<ButtonSelectCharacter>()!._priceText!;
        // Taken while the 244 gold covers the price, as the reference for the undimmed colour.
        var readable = price.color;
        GameModel.Gold = 30;
        host.Run(1);
        Assert.False(archer.GetComponent<PriceAffordability>()!.Affordable);
        Assert.NotEqual(readable, price.color);

        // Being short of gold changes only the look of the price; the tile must still take the
        // click and become the selection.
        Click(CommandUiBuilder.UnitButtonName + 2);
        Assert.Equal(2, CharacterManager.Instance!.selectedUnit);
        // Gold equal to the price counts as affordable, so 40 for a price of 40 brings the
        // readable colour back.
        GameModel.Gold = 40;
        host.Run(1);
        Assert.Equal(readable, price.color);
    }

    [Fact]
    public void Placing_a_unit_puffs_where_it_stands()
    {
        LoadBattle(1);
        Place(KnightSlot, 14);
        var puff = Assert.Single(host.Objects.FindObjectsOfType<ParticleSystem>(), p => p.name.StartsWith("NewUnitPuff", StringComparison.Ordinal));
        Assert.Equal(Spot(14).transform.position, puff.transform.position);
        // Particles are counted only after a frame has run, while the position is checked straight
        // after placing.
        host.Run(1);
        Assert.True(puff.particleCount > 0);
    }

    [Fact]
    public void Health_bars_face_the_camera_and_have_one_size_for_every_unit_scale()
    {
        LoadBattle(3);
        Place(0, 14);      // goblin
        Place(4, 20);      // giant
        var units = GameModel.PlayerTroops.Select(t => t.GetComponent<Character>()!).ToList();
        Controller.OnBattlePlay();
        host.Run(2);
        // Both units have to lose lives, as the bars are expected on damaged units.
        foreach (var u in units) u.lives -= 5;
        host.RunSeconds(1f); // the next target refresh shows the bars

        var camera = Camera.main!.transform.position;
        var widths = new List<float>();
        foreach (var u in units)
        {
            var holder = u.health!.transform;
            Assert.True(u.health.activeSelf);
            // The bar's forward points away from the camera, along the line to the unit. A dot
            // product above 0.95 allows about 18 degrees of deviation.
            var towardsUnit = Vector3.Normalize(u.transform.position - camera);
            Assert.True(Vector3.Dot(holder.forward, towardsUnit) > 0.95f, $"{u.name}'s bar does not face the camera");
            // The dark back, drawn by the holder: its mesh's width in the world.
            var back = holder.GetComponent<MeshRenderer>()!.mesh!.vertices;
            // Width in mesh space times the world scale, which includes the scale inherited from
            // the unit.
            widths.Add((back.Max(v => v.X) - back.Min(v => v.X)) * holder.lossyScale.X);
        }
        // Makes sure the giant really is more than 1.3 times the goblin's scale; with units of
        // like size, equal bar widths would prove nothing.
        Assert.True(units[1].transform.localScale.X > units[0].transform.localScale.X * 1.3f);
        Assert.Equal(widths[0], widths[1], 3);
        Assert.InRange(widths[0], 1.5f, 2.5f);
    }
}
