using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// Dresses the formation battle's unit picker: each tile shows its unit type's own figure, drawn
/// from the unit template in the player's colours, and its name sized to fit; the row starts at
/// the left edge so ten tiles end before the Play button; prices out of reach are dimmed.
/// </summary>
public static class UnitPickerLook
{
    const float Left = 12, Gap = 8, Bottom = -90;
    /// <summary>Right edge of the room the tiles may use: left of the Play button (1280 − 112 − 95) with a margin.</summary>
    public const float RightLimit = 1057;
    const int PictureSize = 80;
    const float NameWidth = 90, MaxNameSize = 14, NameCharWidth = 0.62f;

    public static void Dress(UnitsSelectUI picker, IReadOnlyList<Troop> troops, IReadOnlyList<TroopRecord> records)
    {
        int n = troops.Count;
        float w = CommandUiBuilder.UnitButtonWidth, h = CommandUiBuilder.UnitButtonHeight;
        float width = n * w + Math.Max(0, n - 1) * Gap;
        picker.GetComponent<RectTransform>()!.Place(Ui.BottomLeft, new Vector2(Left + width / 2, Bottom), new Vector2(width, h));
        int color = Math.Clamp(GameModel.PlayerColor, 0, TeamColors.Count - 1);
        var body = TeamColors.Sets[color].Body;

        for (int i = 0; i < n; i++)
        {
            var tile = picker.transform.Find(CommandUiBuilder.UnitButtonName + i);
            var select = tile?.GetComponent<ButtonSelectCharacter>();
            if (tile == null || select == null) continue;
            tile.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(w / 2 + i * (w + Gap), 0);

            var picture = select._spriteMain;
            if (FigurePicture(troops[i], body) is { } sprite && picture != null)
            {
                // The figure wears the player's colours itself: no tint on top.
                picture.sprite = sprite;
                picture.color = Color.white;
                picture.rectTransform.sizeDelta = new Vector2(PictureSize, PictureSize);
                picture.rectTransform.anchoredPosition = new Vector2(0, 10);
                select._spriteMain = null;
                if (select._spriteSwords != null) select._spriteSwords.gameObject.SetActive(false);
                select._spriteSwords = null;
            }
            var name = DisplayName(records[i].type);
            Ui.Label("Name", tile, name, Ui.TopCenter, new Vector2(0, 11), new Vector2(NameWidth, 20), NameSize(name), color: Ui.ButtonTextColor, bold: true).shadow = false;
            tile.gameObject.AddComponent(new PriceAffordability { index = i, _priceText = select._priceText, _picture = picture });
        }
    }

    /// <summary>The largest size up to 14 at which the name fits the tile's width in the bold font.</summary>
    public static float NameSize(string name) => MathF.Min(MaxNameSize, MathF.Floor(NameWidth / (name.Length * NameCharWidth)));

    /// <summary>"ShieldKnight" reads as "Shield Knight".</summary>
    public static string DisplayName(string type) =>
        string.Concat(type.Select((c, i) => i > 0 && char.IsUpper(c) && !char.IsUpper(type[i - 1]) ? " " + c : c.ToString()));

    /// <summary>The template's figure, standing ready to fight, in the player's body colour.</summary>
    static Sprite? FigurePicture(Troop troop, Color body)
    {
        var figure = troop.deployableTroops?.GetComponent<StickFigureRenderer>();
        if (figure == null) return null;
        // Limbs thicker than in the field: at tile size a true-to-scale limb is a pixel wide.
        var look = figure.Look with { BodyColor = body, Thickness = figure.thickness * 2f };
        // A moment into the swing shows the weapon raised.
        var pose = new FigureAnimation(FigureMotion.Attack, 0.2f, 0.8f, true, 0f);
        return FigureSprite.Render("Tile " + troop.deployableTroops!.name, look, pose, PictureSize, yawDegrees: 50f);
    }
}
