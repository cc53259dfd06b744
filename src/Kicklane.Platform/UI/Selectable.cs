namespace Kicklane.Platform.UI;

/// <summary>
/// A widget the pointer can press: a press that goes down and comes up on it is a click. Its target graphic
/// (the first graphic on its object unless set) shows its state: dimmed while not interactable, darker while
/// pressed, lighter under the mouse.
/// </summary>
public abstract class Selectable : Widget
{
    public static readonly Color HighlightedTint = new(0.94f, 0.94f, 0.94f);
    public static readonly Color PressedTint = new(0.74f, 0.74f, 0.74f);
    public static readonly Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.55f);

    private Graphic? _tinted;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    /// <summary>The keys may put the focus on it; off for what only the pointer should press (an advert, a backdrop that closes its panel).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Selectables sharing a group are the choices of one row, such as a rating's stars: an arrow moving the focus
    /// from one to another chooses the one it lands on, as a click does, and the focus coming into the row from
    /// elsewhere lands on the one focused last.
    /// </summary>
    public object? ChoiceGroup { get; set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    /// <summary>What the focus ring goes round and the arrows measure from: the target graphic, else the first graphic on the object, else the selectable itself.</summary>
    public Widget FocusTarget => TargetGraphic ?? GetComponent<Graphic>() ?? (Widget)this;

    /// <summary>The panel it was last laid out in; null when no panel holds it.</summary>
    internal FocusScope? Scope;

    /// <summary>When the focus last came onto it, in the focus's own count; 0 never.</summary>
    internal long FocusedAt;

    /// <summary>The pointer went down on this widget and is still held over it.</summary>
    public bool IsPressed => IsAttached && Runtime.UI.PressedSelectable == this && Runtime.UI.HoveredSelectable == this;

    internal abstract void Click();

    /// <summary>Tints the target graphic for this frame's state.</summary>
    internal void ApplyStateTint(UISystem ui)
    {
        var target = TargetGraphic ?? GetComponent<Graphic>();
        if (target != _tinted && _tinted is not null)
            _tinted.StateTint = Color.White;
        _tinted = target;
        if (target is null)
            return;
        if (!Interactable)
            target.StateTint = DisabledTint;
        else if (ui.PressedSelectable == this)
            target.StateTint = ui.HoveredSelectable == this ? PressedTint : Color.White;
        else if (ui.PressedSelectable is null && ui.HoveredSelectable == this)
            target.StateTint = HighlightedTint;
        else
            target.StateTint = Color.White;
    }

    protected internal override void OnDisabled()
    {
        if (_tinted is not null)
            _tinted.StateTint = Color.White;
        _tinted = null;
        Runtime.UI.Forget(this);
    }
}

/// <summary>A button: its <see cref="OnClick"/> chain runs when a press goes down and comes up on it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}

/// <summary>
/// Makes the selectable on its object its panel's main action, where the focus starts, so that the submit key (Enter)
/// presses it until the arrows move the focus on. Of several so marked, the first live one in the panel's order is
/// taken. A marker that is a disabled behaviour marks nothing.
/// </summary>
public interface ISubmitTarget
{
}

/// <summary>An on/off switch: a click flips it; every change of <see cref="IsOn"/> runs <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic? _checkmark;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown (enabled) exactly while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state and its look without running the change handlers.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowState();
    }

    internal override void Click() => IsOn = !_isOn;

    private void ShowState()
    {
        if (_checkmark is not null)
            _checkmark.Enabled = _isOn;
    }
}

/// <summary>A bar showing a value from 0 to 1 by stretching its fill rectangle from the left edge; display only.</summary>
public sealed class Slider : Widget
{
    private float _value = 1f;
    private UIRect? _fillRect;

    public UIRect? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            ShowValue();
        }
    }

    /// <summary>0..1; values outside are limited, a value that is not a number counts as 0.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ShowValue();
        }
    }

    private void ShowValue()
    {
        if (_fillRect is null)
            return;
        _fillRect.AnchorMin = _fillRect.AnchorMin with { X = 0f };
        _fillRect.AnchorMax = _fillRect.AnchorMax with { X = _value };
    }
}
