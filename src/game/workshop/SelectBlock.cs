using System.Globalization;
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

/// <summary>
/// A shop button: the player's stock of one part kind. It shows the count, the price, the name and the
/// picture, locks the part below its unlock level, buys a part when the stock is empty, and on a press
/// hands a new form to the drag, hiding itself while that form is out.
/// </summary>
/// <remarks>
/// <see cref="FullCount"/>, the parts of this kind the player owns (placed ones included), lives in the
/// preferences store under "FormButton_" + the object's name; so every button needs its own name.
/// Between operations <see cref="Count"/> = <see cref="FullCount"/> − the forms of this kind that are out.
/// </remarks>
public sealed class SelectBlock : Component, IPointerPressHandler, IPointerReleaseHandler, IFocusPressHandler
{
    public const int Available = 0;
    public const int Locked = 2;

    private static readonly Color InStockBackground = new(1f, 1f, 1f, 1f);
    private static readonly Color EmptyBackground = new(0.7f, 0.7f, 0.7f, 1f);
    private static readonly Color InStockText = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color EmptyText = new(1f, 1f, 1f, 1f);

    internal int _count = 1;
    internal CanvasGroup? _fadeComponent;
    [Required] internal FormConstructor _formTemplate = null!;
    internal UiText? _counter;
    internal UiText? _price;
    internal SceneObject? _pricePanel;
    internal SceneObject? _counterPanel;
    internal SceneObject? _lock;
    internal SceneObject? _formName;
    internal UiButton? _button;
    internal UiImage? _image;
    internal UiText? _formNameText;
    internal SceneObject? _newPanel;
    internal UiImage? _backGround;

    /// <summary>Pointer position (screen pixels) at the last press that took a form.</summary>
    private Vector3 _clickPos;

    public int State { get; private set; }

    public string FormName { get; internal set; } = "";

    public Sprite? Image { get; internal set; }

    public int Count
    {
        get => _count;
        set
        {
            _count = value;
            if (_counter is not null) _counter.Text = NumberText.Of(value);
            if (State != Locked && _formTemplate.Cost >= 1) _pricePanel?.SetActive(_count <= 0);
            if (_price is not null) _price.Text = string.Format(CultureInfo.InvariantCulture, "{0}$", _formTemplate.Cost);
            SetAvailable(_count != 0);
        }
    }

    public int FullCount
    {
        get => Runtime.Preferences.GetInt(FullCountKey);
        private set => Runtime.Preferences.SetInt(FullCountKey, value);
    }

    public BlockType Type => _formTemplate.Type;
    public int Power => _formTemplate.Power;
    public int Level => _formTemplate.Level;
    public FormConstructor Form => _formTemplate;

    private string FullCountKey => ProgressKeys.FormButton(Object.Name);

    /// <summary>Restores the stock from the store and locks the part when the level is below its unlock level.</summary>
    public void Load()
    {
        if (_formNameText is not null) _formNameText.Text = FormName;
        if (_image is not null) _image.Sprite = Image;
        Count = _count;
        if (Runtime.Preferences.HasKey(FullCountKey)) Count = FullCount;
        FullCount = _count;

        var unlockLevel = _formTemplate.Level;
        var level = Scene.RequireSingleton<Grid>().CurrentLevel;
        if (level < unlockLevel)
        {
            Lock();
            return;
        }
        if (level != 0 && level == unlockLevel)
        {
            _newPanel?.SetActive(true);
            CallLater(nameof(PlayNewPanelAnimation), 1f);
        }
    }

    /// <summary>A new form from this button's template, taken out of stock (the stock has no floor).</summary>
    public FormConstructor GetForm()
    {
        var template = _formTemplate.Object;
        var copy = Scene.Instantiate(template, template.Position, template.Rotation);
        var form = copy.Find<FormConstructor>()!;
        form.Button = this;
        Count -= 1;
        return form;
    }

    /// <summary>Adds owned parts: to the stored total and to the stock.</summary>
    public void BuyForm(int count)
    {
        // A count near the integer limit stops there instead of wrapping negative.
        FullCount = (int)Math.Min((long)FullCount + count, int.MaxValue);
        Count = (int)Math.Min((long)_count + count, int.MaxValue);
    }

    public void SetAvailable(bool state)
    {
        if (State == Locked) return;
        var background = state ? InStockBackground : EmptyBackground;
        var text = state ? InStockText : EmptyText;
        if (_backGround is not null) _backGround.Color = background;
        if (_price is not null) _price.Color = text;
        if (_formNameText is not null) _formNameText.Color = text;
    }

    public void OnPointerPress(PointerEvent pointer)
    {
        if (TakeForm() is not { } form) return;
        _clickPos = new Vector3(Runtime.Input.PointerPosition, 0f);
        DetailsMover.SetForm(form);
        Object.SetActive(false);
    }

    /// <summary>Enter, Space or the pad's A on the focused button: as a press, but the keys carry the form over the grid.</summary>
    void IFocusPressHandler.OnFocusPress()
    {
        if (TakeForm() is not { } form) return;
        DetailsMover.CarryWithKeys(form);
        Object.SetActive(false);
    }

    /// <summary>
    /// The tests of a press, in order: a locked part shows the level warning, a full grid the capacity warning,
    /// an empty stock buys a part if the wallet can pay; then a form is taken out of stock. Null when none is.
    /// </summary>
    private FormConstructor? TakeForm()
    {
        var game = Scene.Singleton<IGameController>();
        if (State == Locked)
        {
            game?.LevelWarning(_formTemplate.Level + 1);
            return null;
        }
        if (Scene.RequireSingleton<Grid>().IsFull)
        {
            game?.CapacityWarning();
            return null;
        }
        if (_count <= 0)
        {
            var wallet = Scene.Singleton<WalletManager>();
            var cost = _formTemplate.Cost;
            if (cost < 1 || wallet is null) return null;
            if (!wallet.HasMoney(cost))
            {
                SayTooPoor();
                return null;
            }
            wallet.SpendMoney(cost);
            BuyForm(1);
        }
        return GetForm();
    }

    public void OnPointerRelease(PointerEvent pointer) => StopAllRoutines();

    /// <summary>The price badge's colour for a moment after a press the wallet could not pay for.</summary>
    public static readonly Color TooPoorBadge = new(0.92f, 0.22f, 0.2f);

    private const float TooPoorSeconds = 0.8f;
    private Color? _badgeColor;

    /// <summary>Whether the price badge is saying, in red and with a jump, that the player cannot afford the part.</summary>
    public bool SaysTooPoor { get; private set; }

    private void SayTooPoor()
    {
        SaysTooPoor = true;
        if (_pricePanel?.Find<UiImage>() is { } badge)
        {
            _badgeColor ??= badge.Color;
            badge.Color = TooPoorBadge;
        }
        _pricePanel?.Find<AnimationController>()?.SetTrigger("PopUp");
        if (!IsCallPending(nameof(EndTooPoor))) CallLater(nameof(EndTooPoor), TooPoorSeconds);
    }

    private void EndTooPoor()
    {
        SaysTooPoor = false;
        if (_pricePanel?.Find<UiImage>() is { } badge && _badgeColor is { } own) badge.Color = own;
    }

    private void Lock()
    {
        _pricePanel?.SetActive(false);
        _counterPanel?.SetActive(false);
        _lock?.SetActive(true);
        State = Locked;
        if (_fadeComponent is not null) _fadeComponent.Alpha = 0.6f;
        if (_button is not null) _button.Interactable = false;
    }

    private void PlayNewPanelAnimation()
    {
        if (_count != 0) _newPanel?.Find<AnimationController>()?.SetTrigger("PopUp");
    }
}
