using System.Numerics;
using DigRace.Game.Workshop;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The machine's four value labels, two by two in the HUD's stats area.</summary>
public static class WorkshopStats
{
    /// <summary>The four labels, three with their gauges, to hand to the grid that writes them.</summary>
    public sealed record Labels(UiText Capacity, StatGauge Power, StatGauge Speed, StatGauge Strength)
    {
        public void Configure(Grid grid)
        {
            grid._capacityText = Capacity;
            grid._powerText = Power._label;
            grid._speedText = Speed._label;
            grid._strengthText = Strength._label;
            grid._powerGauge = Power;
            grid._speedGauge = Speed;
            grid._strengthGauge = Strength;
        }
    }

    private static readonly Color GaugeTrack = new(1f, 1f, 1f, 0.18f);
    private static readonly Color GaugeFill = new(1f, 0.62f, 0.12f);

    /// <summary>The gauges' size, at the right end of each value's cell (reference units).</summary>
    private static readonly Vector2 GaugeSize = new(78f, 9f);

    public static Labels Build(Scene scene, SceneObject area)
    {
        var card = Layer(scene, "Card", area);
        Image(card, PanelColor, cornerRadius: 14f, catchesPointer: false);
        return new Labels(
            Value(scene, card, "Capacity", column: 0, row: 0),
            Gauge(scene, Value(scene, card, "Power", column: 1, row: 0)),
            Gauge(scene, Value(scene, card, "Speed", column: 0, row: 1)),
            Gauge(scene, Value(scene, card, "Strength", column: 1, row: 1)));
    }

    /// <summary>
    /// Cells step 256 across and 26 down from (14, 2), so column 1, row 1 lands at (270, 28). The
    /// 246 width leaves a gap of 10 between columns, while rows touch. Text starts empty.
    /// </summary>
    private static UiText Value(Scene scene, SceneObject card, string name, int column, int row) =>
        Label(scene, name, card, TopLeft, new Vector2(14f + column * 256f, 2f + row * 26f), new Vector2(246f, 26f), "",
            fontSize: 20f, bold: true, color: WorkshopLook.StatsText, align: TextAlign.Left);

    /// <summary>A slim bar at the right of the label, filled from the left, with a white tick at one best part.</summary>
    private static StatGauge Gauge(Scene scene, UiText label)
    {
        var track = Area(scene, "Gauge", label.Object, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), GaugeSize);
        Image(track, GaugeTrack, cornerRadius: GaugeSize.Y / 2f, catchesPointer: false);
        var fill = Area(scene, "Fill", track, new Vector2(0f, 0.5f), Vector2.Zero, GaugeSize);
        Image(fill, GaugeFill, cornerRadius: GaugeSize.Y / 2f, catchesPointer: false);
        var tick = Area(scene, "Tick", track, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(3f, GaugeSize.Y + 8f));
        tick.Find<UiRect>()!.Pivot = Centre;
        Image(tick, Color.White, cornerRadius: 1.5f, catchesPointer: false);
        return label.Object.AddComponent<StatGauge>(g =>
        {
            g._label = label;
            g._track = track.Find<UiRect>()!;
            g._fill = fill.Find<UiRect>()!;
            g._tick = tick.Find<UiRect>()!;
        });
    }
}
