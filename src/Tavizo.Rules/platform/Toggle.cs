namespace Tavizo.Platform;

/// <summary>An on/off switch. Pressing the object's <see cref="Button"/> flips it; every change of the
/// value through <see cref="IsOn"/> is reported to <see cref="OnValueChanged"/>.</summary>
public sealed class Toggle : Component
{
    private bool isOn;

    public Action<bool>? OnValueChanged { get; set; }

    /// <summary>Redraws the switch for its value; called on every change, reported or not.</summary>
    public Action<bool>? Show { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            Show?.Invoke(value);
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value as the switch shows it, without reporting a change.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Show?.Invoke(value);
    }

    public void Flip() => IsOn = !IsOn;
}
