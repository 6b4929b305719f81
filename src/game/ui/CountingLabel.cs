using DigRace.Game.Core;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// A number on a label that counts up or down to each new value it is given, over <see cref="_seconds"/>, so
/// money coming in or going out can be watched. The first value, and values given while the label is off the
/// screen, are shown at once; with <see cref="_countFromZeroWhenShown"/> the label counts up from 0 each time
/// it comes on the screen (a win screen's money).
/// </summary>
public sealed class CountingLabel : Component
{
    [Required] internal UiText _text = null!;
    internal float _seconds = 1f;
    internal bool _countFromZeroWhenShown;

    private int _target;
    private int _shown;
    private int _from;
    private float _elapsed;
    private bool _counting;
    private bool _hasValue;

    /// <summary>The value the label shows once it has finished counting.</summary>
    public int Value => _target;

    public void Show(int value)
    {
        var count = _hasValue && value != _shown && Object.ActiveInHierarchy;
        _hasValue = true;
        _target = value;
        if (count) CountFrom(_shown);
        else Jump();
    }

    protected override void OnActivate()
    {
        if (_countFromZeroWhenShown && _hasValue && _target > 0) CountFrom(0);
    }

    protected override void OnDeactivate()
    {
        if (_counting) Jump();
    }

    protected override void OnFrame()
    {
        if (!_counting) return;
        _elapsed += Time.FrameTime;
        var t = _seconds <= 0f ? 1f : Math.Clamp(_elapsed / _seconds, 0f, 1f);
        Write((int)(_from + (long)(((long)_target - _from) * Easing.Apply(Ease.OutQuad, t))));
        if (t >= 1f) _counting = false;
    }

    private void CountFrom(int from)
    {
        _from = from;
        _elapsed = 0f;
        _counting = true;
        Write(from);
    }

    private void Jump()
    {
        _counting = false;
        Write(_target);
    }

    private void Write(int value)
    {
        if (value == _shown && _text.Text.Length > 0) return;
        _shown = value;
        _text.Text = NumberText.Of(value);
    }
}
