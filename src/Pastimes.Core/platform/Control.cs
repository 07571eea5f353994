namespace Pastimes.Platform;

/// <summary>
/// A component the player works: a button, a toggle, a slider or a text field. It can be out of
/// use, and says whether a click or Enter acts on it, so the input, focus and accessibility code
/// ask the control instead of listing the kinds.
/// </summary>
public abstract class Control : Component
{
    private bool _interactable = true;

    /// <summary>Whether the player may use it now; one out of use takes no input and never holds the focus.</summary>
    public bool Interactable { get => _interactable; set => Set(ref _interactable, value); }

    /// <summary>Whether a click or Enter acts on it at once: a button presses, a toggle flips; a slider and a field are worked otherwise.</summary>
    public abstract bool TakesPress { get; }
}
