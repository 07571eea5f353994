namespace Pastimes.Platform;

/// <summary>
/// A horizontal slider between <see cref="Min"/> and <see cref="Max"/>. One that is not
/// interactable is a gauge: it shows its value and takes no input.
/// </summary>
public sealed class Slider : Control
{
    private readonly List<Action> _changed = [];
    private float _value;

    public Slider(float min, float max, float value, bool wholeNumbers = false)
    {
        Min = min;
        Max = max;
        WholeNumbers = wholeNumbers;
        _value = Fit(value);
    }

    public float Min { get; }

    public float Max { get; }

    public bool WholeNumbers { get; }

    public override bool TakesPress => false;

    /// <summary>How far one arrow-key press moves the slider: a twentieth of its range.</summary>
    public float Step => Part(20);

    /// <summary>How far Page Up and Page Down move the slider: a fifth of its range.</summary>
    public float PageStep => Part(5);

    public float Value
    {
        get => _value;
        set
        {
            var fitted = Fit(value);
            if (fitted == _value)
            {
                return;
            }

            Set(ref _value, fitted);
            for (var i = 0; i < _changed.Count; i++)
            {
                _changed[i]();
            }
        }
    }

    /// <summary>Where the value sits between the ends, 0 to 1.</summary>
    public float Fraction => Max > Min ? (_value - Min) / (Max - Min) : 0;

    public Slider OnChanged(Action action)
    {
        _changed.Add(action);
        return this;
    }

    internal void SetFraction(float fraction) => Value = Min + (Math.Clamp(fraction, 0, 1) * (Max - Min));

    private float Part(int parts) => WholeNumbers ? MathF.Max(1, MathF.Round((Max - Min) / parts)) : (Max - Min) / parts;

    private float Fit(float value)
    {
        var clamped = Math.Clamp(value, Min, Max);
        return WholeNumbers ? MathF.Round(clamped) : clamped;
    }
}
