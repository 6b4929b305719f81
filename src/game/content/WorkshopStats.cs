/*
 * Builds a background card with four text labels inside a given HUD area and connects them to the
 * workshop grid. Build creates the objects and returns the labels as one record; Configure then
 * stores those same label objects in the grid's fields, so Build has to come first.
 */
using System.Numerics;
using DigRace.Game.Workshop;
using DigRace.Platform;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The machine's four value labels, two by two in the HUD's stats area.</summary>
public static class WorkshopStats
{
    /// <summary>The four labels, to hand to the grid that writes them.</summary>
    public sealed record Labels(UiText Capacity, UiText Power, UiText Speed, UiText Strength)
    {
        public void Configure(Grid grid)
        {
            grid._capacityText = Capacity;
            grid._powerText = Power;
            grid._speedText = Speed;
            grid._strengthText = Strength;
        }
    }

    public static Labels Build(Scene scene, SceneObject area)
    {
        var card = Layer(scene, "Card", area);
        Image(card, PanelColor, cornerRadius: 14f, catchesPointer: false);
        return new Labels(
            Value(scene, card, "Capacity", column: 0, row: 0),
            Value(scene, card, "Power", column: 1, row: 0),
            Value(scene, card, "Speed", column: 0, row: 1),
            Value(scene, card, "Strength", column: 1, row: 1));
    }

    /// <summary>
    /// Cells step 256 across and 26 down from (14, 2), so column 1, row 1 lands at (270, 28). The
    /// 246 width leaves a gap of 10 between columns, while rows touch. Text starts empty.
    /// </summary>
    private static UiText Value(Scene scene, SceneObject card, string name, int column, int row) =>
        Label(scene, name, card, TopLeft, new Vector2(14f + column * 256f, 2f + row * 26f), new Vector2(246f, 26f), "",
            fontSize: 20f, bold: true, color: WorkshopLook.StatsText, align: TextAlign.Left);
}
