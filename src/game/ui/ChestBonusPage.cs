using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The page that offers a Golden chest's part: its picture, name and count, with a claim and a skip button.
/// A press on either starts hiding the page, then runs the offer's action. Each offer is answered once: the
/// buttons go dead while the page hides, and a later offer replaces the actions of an earlier one.
/// </summary>
public sealed class ChestBonusPage : Component
{
    public const string CountFormat = "x{0}";

    [Required] internal AnimationController _animator = null!;
    [Required] internal UiText _name = null!;
    [Required] internal UiText _count = null!;
    [Required] internal UiImage _image = null!;
    [Required] internal UiButton _claim = null!;
    [Required] internal UiButton _skipButton = null!;

    private Action? _claimAction;
    private Action? _skipAction;

    /// <summary>An offer waits for its answer.</summary>
    public bool IsOffering { get; private set; }

    protected override void OnCreate()
    {
        _claim.AddClickAction(DisableWindow);
        _skipButton.AddClickAction(DisableWindow);
        _claim.AddClickAction(() => Answer(_claimAction));
        _skipButton.AddClickAction(() => Answer(_skipAction));
        SetButtons(false);
    }

    public void ActivateScreen(string name, int count, Sprite? image, Action? claim, Action? skip)
    {
        _claimAction = claim;
        _skipAction = skip;
        _image.Sprite = image;
        _count.Text = string.Format(CountFormat, count);
        _name.Text = name;
        SetButtons(true);
        _animator.SetBool("Show", true);
    }

    public void DisableWindow()
    {
        SetButtons(false);
        _animator.SetBool("Show", false);
    }

    private void Answer(Action? action)
    {
        _claimAction = null;
        _skipAction = null;
        action?.Invoke();
    }

    private void SetButtons(bool interactable)
    {
        IsOffering = interactable;
        _claim.Interactable = interactable;
        _skipButton.Interactable = interactable;
    }
}
