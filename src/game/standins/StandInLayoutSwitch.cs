// Stand-in for a real workshop layout: a HUD switch that decides whether the start button may race.
using System.Numerics;
using DigRace.Game.Workshop;
using DigRace.Platform;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

public sealed class StandInLayoutSwitch : Component
{
    public const string NotReadyText = "Layout: not ready";
    public const string ReadyText = "Layout: ready";

    internal DrillPowerController _builder = null!;
    internal UiText _caption = null!;

    protected override void OnCreate()
    {
        // The component must sit on the button's own object, because Find has to return a button
        // here.
        Find<UiButton>()!.AddClickAction(() =>
        {
            _builder.ToggleLayoutMayRace();
            Refresh();
        });
        // Build captions the button NotReadyText whatever the builder's state, so this first
        // refresh brings the two into line.
        Refresh();
    }

    /// <summary>
    /// The caption is recomputed from CanBuildDrill only at creation and after a click; a change
    /// made elsewhere stays unseen until then.
    /// </summary>
    private void Refresh() => _caption.Text = _builder.CanBuildDrill() ? ReadyText : NotReadyText;

    public static void Build(Scene scene, SceneObject panel, DrillPowerController builder)
    {
        var button = Button(scene, "StandInLayoutSwitch", panel, TopCentre, new Vector2(0f, 96f), new Vector2(300f, 48f),
            NotReadyText, CoolColor, fontSize: 24f);
        var caption = button.Object.FindChild("Caption")!.Find<UiText>()!;
        // OnCreate reads both fields through Refresh, so they are set in this callback, not after
        // AddComponent returns.
        button.Object.AddComponent<StandInLayoutSwitch>(s =>
        {
            s._builder = builder;
            s._caption = caption;
        });
    }
}
