namespace LunchLine.Platform.UI;

/// <summary>An on/off switch; a click flips it. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    /// <summary>Raised with the new value after every change made through <see cref="IsOn"/> or a click.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>On or off; a change raises the value notice.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while the toggle is on (a check mark or a highlighted tab).</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateCheckmark();
        }
    }

    /// <summary>The group in which at most one toggle is on, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            if (_isOn)
                _group?.NotifyOn(this);
        }
    }

    /// <summary>Sets the value without raising the value notice.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        base.OnCreate();
        UpdateCheckmark();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => _group?.Remove(this);

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable)
            return;
        // In a group that must keep one toggle on, clicking the one that is on changes nothing.
        if (_isOn && _group is { AllowSwitchOff: false })
            return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        UpdateCheckmark();
        if (value)
            _group?.NotifyOn(this);
        if (notify)
            ValueChanged?.Invoke(value);
    }

    private void UpdateCheckmark()
    {
        if (_checkmark is { } c)
            c.Enabled = _isOn;
    }
}
