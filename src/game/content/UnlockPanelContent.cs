using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.UI;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>
/// The win screen's unlock progress: the next part's picture on the left; its name, a bar with the
/// percentage on it and, when the next level adds room on the grid, a "+N" badge on the right.
/// </summary>
public static class UnlockPanelContent
{
    public const string Caption = "NEXT PART";
    public const string CapacityCaption = "grid capacity";

    public static readonly Vector2 Size = new(400f, 170f);

    private static readonly Color BarFill = new(0.3f, 0.85f, 0.4f);
    private static readonly Color BarTrack = new(0.05f, 0.06f, 0.1f);
    private static readonly Color Backdrop = new(1f, 1f, 1f, 0.08f);

    public static DetailProgress Build(Scene scene, SceneObject parent, Vector2 position)
    {
        var panel = Area(scene, "DetailProgress", parent, TopCentre, position, Size);
        Image(panel, Backdrop, cornerRadius: 18f, catchesPointer: false);

        var frame = Area(scene, "Picture", panel, new Vector2(0f, 0.5f), new Vector2(14f, -10f), new Vector2(104f, 104f));
        Image(frame, WorkshopLook.PictureBackdrop, cornerRadius: 16f, catchesPointer: false);
        var picture = Image(Area(scene, "Image", frame, Centre, Vector2.Zero, new Vector2(78f, 78f)), Color.White, catchesPointer: false);
        Image(Area(scene, "Lock", frame, new Vector2(1f, 1f), new Vector2(10f, 10f), new Vector2(40f, 40f)), AccentColor,
            catchesPointer: false, sprite: GameArt.Icon("lock"));

        const float textLeft = 132f;
        Label(scene, "Caption", panel, TopLeft, new Vector2(textLeft, 16f), new Vector2(250f, 28f), Caption, fontSize: 20f,
            color: new Color(1f, 1f, 1f, 0.7f), align: TextAlign.Left);
        var name = Label(scene, "Name", panel, TopLeft, new Vector2(textLeft, 44f), new Vector2(250f, 38f), "", fontSize: 30f, bold: true,
            align: TextAlign.Left);

        // The bar is given the negated fraction: over a range of -1..0, filled from the right, the dark fill is
        // the part still to go and the bright track behind it the progress made.
        var barObject = Area(scene, "Bar", panel, TopLeft, new Vector2(textLeft, 90f), new Vector2(250f, 34f));
        var slider = barObject.AddComponent<UiSlider>(s =>
        {
            s.Min = -1f;
            s.Max = 0f;
            s.Value = 0f;
            s.Direction = FillDirection.RightToLeft;
            s.BackgroundColor = BarFill;
            s.FillColor = BarTrack;
            s.CornerRadius = 8f;
        });
        var percent = Label(scene, "Percent", barObject, Centre, Vector2.Zero, new Vector2(250f, 34f), "0%", fontSize: 24f, bold: true);

        var capacity = Area(scene, "Capacity", panel, TopLeft, new Vector2(textLeft, 132f), new Vector2(250f, 30f));
        var pill = Area(scene, "Badge", capacity, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(54f, 30f));
        Image(pill, AccentColor, cornerRadius: 15f, catchesPointer: false);
        var capacityText = Label(scene, "Text", pill, Centre, Vector2.Zero, new Vector2(54f, 30f), "+1", fontSize: 22f, bold: true);
        Label(scene, "Caption", capacity, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(190f, 30f), CapacityCaption,
            fontSize: 18f, align: TextAlign.Left);
        capacity.SetActive(false);

        return panel.AddComponent<DetailProgress>(d =>
        {
            d._percent = percent;
            d._slider = slider;
            d._name = name;
            d._image = picture;
            d._capacityParentObject = capacity;
            d._capacityText = capacityText;
        });
    }
}
