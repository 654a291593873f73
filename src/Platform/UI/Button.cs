namespace Lanefall.Platform;

/// <summary>A clickable element: clicks on it (or its children) raise <see cref="Clicked"/>.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEventBorrower
{
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer is held on the button (hosts draw it pressed).</summary>
    public bool Pressed { get; private set; }

    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled) Clicked?.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) => Pressed = true;

    public void OnPointerUp(PointerEventData eventData) => Pressed = false;

    // A button hidden mid-press never hears the up; don't leave it drawn pressed.
    protected internal override void OnDisable() => Pressed = false;

    /// <summary>Raises the click as if the pointer had clicked it.</summary>
    public void Click() => OnPointerClick(new PointerEventData());
}
