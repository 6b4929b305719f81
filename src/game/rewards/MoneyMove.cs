using DigRace.Platform.Scenes;
using DigRace.Platform.Services;

namespace DigRace.Game.Rewards;

/// <summary>A money icon that swells, then flies to a target and goes.</summary>
public sealed class MoneyMove : Component
{
    /// <summary>Seconds of the flight.</summary>
    public float timeMove = 0.6f;

    /// <summary>Flies to where <paramref name="point"/> is now.</summary>
    public void Move(SceneObject point)
    {
        var obj = Object;
        obj.ScaleTo(1.5f, 0.3f).SetEase(Ease.InQuad);
        obj.ScaleTo(2f, 0.1f).SetDelay(0.3f).SetEase(Ease.InQuad);
        obj.MoveTo(point.Position, timeMove).SetDelay(0.5f).OnComplete(obj.Remove);
    }
}
