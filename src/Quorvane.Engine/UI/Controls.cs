using System.Numerics;
using Quorvane.Engine.Core;
using Quorvane.Engine.Rendering;

namespace Quorvane.Engine.UI;

public enum Transition { None, ColorTint }

/// <summary>The tints of a selectable's states.</summary>
public sealed class ColorBlock
{
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
}

/// <summary>
/// Base of controls that can be pressed and selected: <see cref="Interactable"/>, a target graphic
/// tinted by state (normal, highlighted, pressed, disabled), and selection by the event system.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    protected bool pressed, hovered, isSelected;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; UpdateTint(); }
    }

    public Graphic? TargetGraphic { get; set; }
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = new();

    /// <summary>Interactable, and no canvas group above switches input off.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
    protected override void OnEnable() => UpdateTint();

    protected override void OnDisable()
    {
        pressed = hovered = false;
        UpdateTint();
    }

    protected void UpdateTint()
    {
        if (Transition != Transition.ColorTint || TargetGraphic == null) return;
        TargetGraphic.TintColor = !IsInteractable() ? Colors.DisabledColor
            : pressed ? Colors.PressedColor
            : hovered ? Colors.HighlightedColor
            : isSelected ? Colors.SelectedColor
            : Colors.NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) { pressed = true; UpdateTint(); } }
    public virtual void OnPointerUp(PointerEventData e) { pressed = false; UpdateTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { hovered = true; UpdateTint(); }
    public virtual void OnPointerExit(PointerEventData e) { hovered = false; UpdateTint(); }
    public virtual void OnSelect() { isSelected = true; UpdateTint(); }
    public virtual void OnDeselect() { isSelected = false; UpdateTint(); }
}

/// <summary>A control that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners: the template's (<c>onClick: {persistent: [...]}</c>) then code's.</summary>
    public UIEvent OnClick { get; set; } = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (does nothing when it is not interactable or not active).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off control; changing the state by click or by code raises <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }
    public ToggleGroup? Group { get; set; }
    public UIEvent<bool> OnValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowGraphic(); return; }
        isOn = value;
        if (isOn && Group != null) Group.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    protected override void Start() => ShowGraphic();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (isOn && Group != null && !Group.AllowSwitchOff) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff { get; set; }
    private readonly List<Toggle> toggles = new();

    internal void NotifyOn(Toggle on)
    {
        if (!toggles.Contains(on)) toggles.Add(on);
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    public void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); t.Group = this; }
}
