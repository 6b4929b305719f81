using System.Numerics;
using DigRace.Game.Workshop;
using DigRace.Platform;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The machine's four value labels, two by two in the HUD's "Hud/AssemblePanel/Stats" area.</summary>
public static class WorkshopStats
{
    public static void Build(Scene scene, Grid grid)
    {
        var area = scene.FindObject("Hud/AssemblePanel/Stats")
            ?? Area(scene, "Stats", scene.FindObject("Hud") ?? scene.CreateObject("Hud"), BottomCentre, new Vector2(0f, -274f), new Vector2(520f, 56f));
        var card = Layer(scene, "Card", area);
        Image(card, PanelColor, cornerRadius: 14f, catchesPointer: false);
        grid._capacityText = Value(scene, card, "Capacity", column: 0, row: 0);
        grid._powerText = Value(scene, card, "Power", column: 1, row: 0);
        grid._speedText = Value(scene, card, "Speed", column: 0, row: 1);
        grid._strengthText = Value(scene, card, "Strength", column: 1, row: 1);
    }

    private static UiText Value(Scene scene, SceneObject card, string name, int column, int row) =>
        Label(scene, name, card, TopLeft, new Vector2(14f + column * 256f, 2f + row * 26f), new Vector2(246f, 26f), "",
            fontSize: 20f, bold: true, color: WorkshopLook.StatsText, align: TextAlign.Left);
}
