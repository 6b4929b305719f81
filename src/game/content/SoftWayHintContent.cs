using System.Numerics;
using DigRace.Game.UI;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>
/// The soft way hint of the race panel: a card under the top bar in the race hint's place, a trail of green
/// dots and the pointing hand that draws the way through the blocks.
/// </summary>
public static class SoftWayHintContent
{
    private const int Dots = SoftWayHint.RowsAhead * 3;

    public static void Build(Scene scene, SceneObject panel, Camera digCamera, VirtualJoystick joystick)
    {
        var overlay = Layer(scene, "SoftWayHint", panel);
        var trail = Layer(scene, "Trail", overlay);
        var dots = new UiRect[Dots];
        for (var i = 0; i < Dots; i++)
        {
            var dot = Area(scene, "Dot", trail, TopLeft, Vector2.Zero, new Vector2(16f, 16f));
            var rect = dots[i] = dot.Find<UiRect>()!;
            rect.Pivot = Centre;
            Image(dot, HintsContent.RingColor, cornerRadius: 8f, catchesPointer: false);
        }
        var hand = HintsContent.HandPicture(scene, overlay, TopLeft, Vector2.Zero).Find<UiRect>()!;

        var card = Area(scene, "Card", overlay, TopCentre, HudContent.RaceHintPosition, HudContent.RaceHintSize);
        Image(card, PanelColor, cornerRadius: 28f, catchesPointer: false);
        Label(scene, "Text", card, Centre, Vector2.Zero, HudContent.RaceHintSize - new Vector2(20f, 8f), SoftWayHint.Text, fontSize: 30f, bold: true);

        panel.AddComponent<SoftWayHint>(h =>
        {
            h._overlay = overlay;
            h._hand = hand;
            h._dots = dots;
            h._joystick = joystick;
            h._camera = digCamera;
        });
    }
}
