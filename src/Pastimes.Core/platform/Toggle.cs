namespace Pastimes.Platform;

/// <summary>
/// An on/off switch. Its change binding runs whenever the state changes, whether a player flipped
/// it or code set it, so the game reacts the same way to both.
/// </summary>
public sealed class Toggle : Control
{
    private readonly List<Action> _changed = [];
    private bool _isOn;

    public Toggle(bool isOn = false) => _isOn = isOn;

    public override bool TakesPress => true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            Set(ref _isOn, value);
            for (var i = 0; i < _changed.Count; i++)
            {
                _changed[i]();
            }
        }
    }

    public Toggle OnChanged(Action action)
    {
        _changed.Add(action);
        return this;
    }
}
