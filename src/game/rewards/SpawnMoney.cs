using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Rewards;

/// <summary>Makes money icons around this object and flies each to <see cref="point"/>.</summary>
public sealed class SpawnMoney : Component
{
    [Required] public MoneyMove templateMoney = null!;
    [Required] public SceneObject point = null!;

    /// <summary>Half-widths of the box around this object in which icons appear.</summary>
    public Vector3 offset;

    public void Spawn(int quantity)
    {
        var random = Runtime.Random;
        for (var i = 0; i < quantity; i++)
        {
            var r = new Vector3(
                random.Range(-offset.X, offset.X),
                random.Range(-offset.Y, offset.Y),
                random.Range(-offset.Z, offset.Z));
            Make(Object.Position - r);
        }
    }

    public void SpawnToWorld(Vector2 position) => Make(new Vector3(position.X, position.Y, 0f));

    private void Make(Vector3 position)
    {
        var icon = Scene.Instantiate(templateMoney.Object, position, Quaternion.Identity);
        icon.SetParent(Object);
        icon.LocalScale = Vector3.Zero;
        icon.Find<MoneyMove>()!.Move(point);
    }
}
