using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;

namespace DigRace.Game.Rewards;

/// <summary>A floating "+N$" text: pops up, drifts up, shrinks away and deactivates, which returns it to its pool.</summary>
public sealed class MoneyParticle : Component
{
    private TextLabel3D? _label;
    private Action? _finished;

    // Looked up on first use: a pooled element gets its text before its first activation creates it.
    private TextLabel3D Label => _label ??= Find<TextLabel3D>() ?? throw new InvalidOperationException(
        $"{nameof(MoneyParticle)} on '{Object.Name}' needs a {nameof(TextLabel3D)} on its own object.");

    public string Text => Label.Text;

    protected override void OnCreate()
    {
        _ = Label;
        _finished = Finish;
    }

    public void SetText(string text) => Label.Text = "+" + text + "$";

    protected override void OnActivate()
    {
        var obj = Object;
        obj.LocalScale = Vector3.Zero;
        obj.ScaleTo(0.06f, 0.2f);
        obj.MoveTo(obj.Position + new Vector3(0f, 0.2f, 0f), 1f).SetEase(Ease.OutCubic);
        obj.ScaleTo(0f, 0.5f).SetDelay(0.5f).SetEase(Ease.InCubic).OnComplete(_finished!);
    }

    // An element handed back early must not finish an old rise on its next use.
    protected override void OnDeactivate() => Object.KillTweens();

    private void Finish() => Object.SetActive(false);
}
