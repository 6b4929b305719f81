using DigRace.Game.Core;
using DigRace.Game.Workshop;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The win screen's progress toward the next part kind: its name and picture, a bar and a percentage that
/// fill in one second from where the player stood before this level to where the win has brought them, and
/// a badge with the parts the next level adds to the grid.
/// </summary>
/// <remarks>The bar is given the negated fraction; content sets its range and fill direction to draw that.</remarks>
public sealed class DetailProgress : Component
{
    public const string PercentFormat = "{0}%";

    private static readonly string[] s_percents = Enumerable.Range(0, 101).Select(p => string.Format(PercentFormat, p)).ToArray();

    [Required] internal UiText _percent = null!;
    [Required] internal UiSlider _slider = null!;
    [Required] internal UiText _name = null!;
    [Required] internal UiImage _image = null!;
    [Required] internal SceneObject _capacityParentObject = null!;
    [Required] internal UiText _capacityText = null!;

    public void Set(int lastOpendLevel, int targetLevel, string name, Sprite? image, int addedCapacity)
    {
        _name.Text = name;
        _image.Sprite = image;

        var span = (float)(targetLevel - lastOpendLevel);
        var level = Scene.Singleton<IGameController>()?.Level ?? 0;
        var start = (level - lastOpendLevel) / span;
        var end = (level - lastOpendLevel + 1) / span;
        StartRoutine(IncreasePercentAnimation(start, end));

        if (addedCapacity <= 0)
        {
            _capacityParentObject.SetActive(false);
        }
        else
        {
            _capacityParentObject.SetActive(true);
            _capacityText.Text = string.Format("+{0}", addedCapacity);
        }
    }

    /// <summary>Fills the bar from <paramref name="start"/> to <paramref name="end"/> in one second, whatever the step.</summary>
    public IEnumerator<Wait> IncreasePercentAnimation(float start, float end)
    {
        var step = end - start;
        var t = start;
        while (t < end)
        {
            Show(t);
            yield return Wait.NextFrame;
            t += Time.FrameTime * step;
        }
        Show(end);
    }

    private void Show(float fraction)
    {
        _slider.Value = -fraction;
        _percent.Text = Percent(fraction);
    }

    /// <summary>The fraction as a whole percentage, cut toward zero: 0.289 reads 28%.</summary>
    public static string Percent(float fraction)
    {
        var whole = (int)(fraction * 100f);
        return whole is >= 0 and <= 100 ? s_percents[whole] : string.Format(PercentFormat, whole);
    }
}
